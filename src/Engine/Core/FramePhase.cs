namespace Engine;

/// <summary>
/// One named step of a world's frame. The world owns its phases and runs them in a fixed order
/// (<see cref="World.Phases"/>); nothing joins the frame by subscribing itself.
/// </summary>
public sealed class FramePhase
{
    private readonly Action _run;

    internal FramePhase(string name, Action run)
    {
        Name = name;
        _run = run;
    }

    public string Name { get; }

    internal void Run() => _run();

    public override string ToString() => Name;
}
