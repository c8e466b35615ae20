using System.Numerics;
using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A place to try the destructible voxels by hand: a brick wall, a pillar with a voxel head on top and a
/// a crate on a ground plane. A click damages the part under the pointer; broken parts fly, trail and fade,
/// their neighbours follow, and each prop collapses once most of it is gone. The head looks toward the
/// camera, winces when clicked and dies after three hits or when its pillar falls.
/// </summary>
public static class VoxelTestScene
{
    public static void Build()
    {
        VoxelContent.Register();
        // Broken lumps land on the ground but pass through each other: heaps of touching boxes cost several times the physics time.
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, VoxelContent.PartsLayer);

        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        var physicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        services.Register<PhysicsRoot>(physicsRoot, allowOverride: true);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Tag = Camera.MainCameraTag;
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 4.6f, -11.5f);
        camera.Transform.LookAt(new Vector3(0f, 2.4f, 1.0f));

        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, 0.7f)));

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(40f, 40f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default) { Name = "Ground", Color = Color.FromHex("#BFE3C8") };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(40f, 1f, 40f);

        Place(VoxelContent.Wall, new Vector3(0.5f, 0f, 3.6f), 0f);
        var pillarPosition = new Vector3(-2.2f, 0f, 0.8f);
        var pillar = Place(VoxelContent.Pillar, pillarPosition, 0f);
        Place(VoxelContent.Crate, new Vector3(1.9f, 0f, -0.6f), 20f);

        var head = VoxelHeadFactory.Create(pillarPosition + new Vector3(0f, 5.0f + VoxelHeadFactory.HalfSize, 0f));
        var controller = new GameObject("VoxelTest").AddComponent<VoxelTestController>();
        controller.Configure(head, pillar?.GetComponent<DestructibleVoxelStaticMesh>(), physicsRoot.Transform);

        // A test enemy to shoot at: each click also fires a bullet from the camera.
        TestBulletRig.AddTo(new Vector3(2.7f, 0f, -2.6f), new Vector3(-1.0f, 0f, -3.4f));
    }

    private static GameObject? Place(string name, Vector3 position, float yaw)
    {
        var prop = DestructibleVoxelMesh.InstantiateMesh(name);
        if (prop is null) return null;
        prop.Transform.SetPositionAndRotation(position, MathEx.Euler(0f, yaw, 0f));
        return prop;
    }
}
