using System.Collections;
using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// Test shooting: each click fires a bullet from the main camera through the pointer. The bullet damages
/// and blasts whatever voxel part it touches (props and enemies alike) and is gone after a few seconds.
/// </summary>
public class TestBulletRig : Behaviour
{
    // Slow enough that a bullet is still in front of a lump when it first touches it, so the blast pushes the lump away.
    private float _speed = 12f;
    private float _damageValue = 60f;
    private float _lifetime = 3f;
    private string _partsTagName = VoxelContent.PartsTagName;
    private GameObject? _bulletTemplate;

    /// <summary>Adds the shooter to the current scene, with a test enemy and an active-ragdoll enemy standing at the given spots.</summary>
    public static TestBulletRig AddTo(Vector3 testEnemyPosition, Vector3 ragdollEnemyPosition)
    {
        var rig = new GameObject("TestBulletRig").AddComponent<TestBulletRig>();
        var testEnemy = Instantiate(EnemyContent.CreateTestEnemyTemplate());
        testEnemy.Transform.SetPositionAndRotation(testEnemyPosition, MathEx.Euler(0f, 180f, 0f));
        var level = new GameObject("Enemies");
        EnemyContent.CreateSpawner(level.Transform, ragdollEnemyPosition).Initialize();
        return rig;
    }

    protected override void Awake() => _bulletTemplate = CreateBulletTemplate(_partsTagName, _damageValue);

    /// <summary>A small glowing trigger ball that breaks parts tagged <paramref name="partsTagName"/>.</summary>
    public static GameObject CreateBulletTemplate(string partsTagName, float damageValue)
    {
        var go = GameObject.CreateTemplate("Bullet");
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        sphere.IsTrigger = true;
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere(0.15f, 12, 8);
        var material = new Material(Shader.Find(Shader.DefaultName)) { Name = "Bullet", Color = Color.FromHex("#FFC83D") };
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var broadcast = go.AddComponent<CollisionEventHandlersBroadcast>();
        go.AddComponent<Bullet>().Configure(broadcast, partsTagName, damageValue);
        return go;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        Fire(ray.Origin, ray.Direction);
    }

    /// <summary>A bullet flying from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public Bullet Fire(Vector3 origin, Vector3 direction)
    {
        var go = Instantiate(_bulletTemplate ??= CreateBulletTemplate(_partsTagName, _damageValue));
        go.Transform.Position = origin;
        go.GetComponent<Rigidbody>()!.Velocity = MathEx.Normalized(direction) * _speed;
        var bullet = go.GetComponent<Bullet>()!;
        StartCoroutine(DestroyLater(go));
        return bullet;
    }

    private IEnumerator DestroyLater(GameObject go)
    {
        yield return new WaitForSeconds(_lifetime);
        Destroy(go);
    }
}
