namespace Engine;

/// <summary>
/// The keyed local placement of one bone, addressed by its path below the animated root ("Hips/Spine",
/// names joined by '/'; "" is the root itself). A missing curve leaves that part of the placement alone.
/// </summary>
public sealed class BoneCurve
{
    public BoneCurve(string path) => Path = path;

    public string Path { get; }
    public Vector3Curve? Position { get; set; }
    public QuaternionCurve? Rotation { get; set; }
    public Vector3Curve? Scale { get; set; }
}
