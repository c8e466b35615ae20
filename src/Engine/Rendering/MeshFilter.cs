namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [CloneIgnore] private bool _ownsMesh;
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; _ownsMesh = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first read (so edits do not reach other objects); setting assigns the shared mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_ownsMesh && _sharedMesh is not null)
            {
                _sharedMesh = _sharedMesh.Clone();
                _ownsMesh = true;
            }
            return _sharedMesh;
        }
        set => SharedMesh = value;
    }
}
