using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>Marks a spot in a level; creates one enemy there, facing the spawner's forward, when the level loads.</summary>
public class VoxelCharacterSpawner : Behaviour
{
    private VoxelCharacter? _voxelCharacterPrefabs;
    private GameObject? _editorLandmarkObject;

    internal void Configure(VoxelCharacter prefab, GameObject? editorLandmarkObject)
    {
        _voxelCharacterPrefabs = prefab;
        _editorLandmarkObject = editorLandmarkObject;
    }

    protected override void Awake() => _editorLandmarkObject?.SetActive(false);

    public VoxelCharacter? Initialize()
    {
        if (_voxelCharacterPrefabs is null)
        {
            Log.Warning($"[VoxelCharacterSpawner.Initialize] no character template - obj name: {Name}");
            return null;
        }
        var character = Instantiate(_voxelCharacterPrefabs, Transform);
        character.Transform.LocalPosition = Vector3.Zero;
        character.Transform.LocalScale = Vector3.One;
        // The root joint's drive turns the body to the heading from the pose it starts in; starting
        // unturned (rather than already carrying the spawner's turn) keeps that turn from being applied twice.
        character.Transform.Rotation = Quaternion.Identity;
        character.Initialize(Transform.Forward);
        return character;
    }
}
