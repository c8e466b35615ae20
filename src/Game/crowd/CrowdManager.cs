using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// Owns one crowd of a level: when the level initialises it, it spawns its characters at random spots
/// of an ellipse under the spawn anchor, each with a random size, running phase and colours, and keeps a
/// small pool of death bursts. It does not track the characters afterwards: each removes itself.
/// </summary>
public sealed class CrowdManager : Behaviour
{
    public const string TAG_NAME = "CrowdManager";
    public const string CharacterLayerName = "Character";

    internal Transform? _spawnAnchor;
    internal BoxCollider? _spawnAABB;
    internal GameObject? _editorLandmarkObject;
    internal CrowdCharacter? _characterPrefab;
    internal int _initalSpawnNum = 100;
    internal int _spawnAABBSize = 10;
    internal float _spawnMinScale = 0.8f;
    internal float _spawnMaxScale = 1f;
    internal ParticleController? _particleControllerPrefab;
    internal Transform? _particlePoolParent;
    internal int _particleNum = 5;

    private GameObjectPool<ParticleController>? _crowdParticlePool;
    private int _spawnNum;
    [CloneIgnore] private BoxCollider? _wakeVolume;
    // Copies start without one (templates never draw): made on first use.
    [CloneIgnore] private CrowdBatch? _batch;

    internal int SpawnNum => _spawnNum;
    internal GameObjectPool<ParticleController>? CrowdParticlePool => _crowdParticlePool;

    protected override void Awake()
    {
        Tag = TAG_NAME;
        if (_editorLandmarkObject != null) _editorLandmarkObject.SetActive(false);
        SetAABBSize();
    }

    public void SetAABBSize()
    {
        if (_spawnAABB != null) _spawnAABB.Transform.LocalScale = new Vector3(_spawnAABBSize, _spawnAABBSize, _spawnAABBSize);
    }

    public void Initialize()
    {
        if (_spawnAnchor == null || _spawnAABB == null || _characterPrefab == null)
        {
            Log.Error($"[CrowdManager.Initialize] the spawn anchor, spawn box or character template is missing - obj name: {Name}");
            return;
        }
        _spawnNum = _initalSpawnNum;
        // A second initialisation replaces the pool instead of leaving the old effects behind.
        _crowdParticlePool?.DestroyPool();
        _crowdParticlePool = _particleControllerPrefab == null
            ? null
            : new GameObjectPool<ParticleController>(_particleControllerPrefab, _particleNum, _particlePoolParent);
        Spawn(_spawnNum, true, false);
    }

    private void Spawn(int count, bool enabledPhysics, bool enabledContact)
    {
        var anchor = _spawnAnchor!;
        GameObjectUtilities.DestroyChildren(anchor.GameObject, false);
        var e = _spawnAABB!.Bounds.Extents;
        Batch.Clear();
        for (int i = 0; i < count; i++)
        {
            var character = Instantiate(_characterPrefab!);
            var c = GameRandom.InsideUnitCircle;
            float s = GameRandom.Range(_spawnMinScale, _spawnMaxScale);
            var t = character.Transform;
            t.SetParent(anchor, worldPositionStays: true);
            t.LocalPosition = new Vector3(c.X * e.X, 0f, c.Y * e.Z);
            t.LocalScale = new Vector3(s, s, s);
            character.Initialize(enabledPhysics);
            character.OnDead += EmitDeathEffect;
            Batch.Add(character);
        }
        int layer = Layers.NameToLayer(CharacterLayerName);
        Physics.IgnoreLayerCollision(layer, layer, !enabledContact);
        // Standing members that never touch each other need no physics until something comes near.
        if (enabledPhysics && !enabledContact) DozeUntilApproached(layer, e);
    }

    private void DozeUntilApproached(int layer, Vector3 extents)
    {
        if (_wakeVolume == null)
        {
            var go = GameObject.CreateChild("WakeVolume", Transform);
            // On the members' layer, which ignores itself: the box sees the ball, never the crowd.
            go.Layer = layer;
            _wakeVolume = go.AddComponent<BoxCollider>();
            _wakeVolume.IsTrigger = true;
            go.AddComponent<CrowdWakeVolume>();
        }
        var volume = _wakeVolume.GetComponent<CrowdWakeVolume>()!;
        volume.Clear();
        foreach (var character in _spawnAnchor!.GetComponentsInChildren<CrowdCharacter>())
        {
            character.Doze();
            if (character.IsDozing) volume.Add(character);
        }
        var box = _wakeVolume.Transform;
        box.Position = _spawnAnchor.Position;
        box.Rotation = _spawnAnchor.Rotation;
        var scale = box.LossyScale;
        float m = CrowdWakeVolume.Margin;
        _wakeVolume.Size = new Vector3((extents.X + m) * 2f / scale.X, (extents.Y + m) * 2f / scale.Y, (extents.Z + m) * 2f / scale.Z);
        _wakeVolume.Center = new Vector3(0f, (extents.Y + m) * 0.5f / scale.Y, 0f);
    }

    /// <summary>Gives every dozing member its body and collider back.</summary>
    internal void WakeMembers() => _wakeVolume?.GetComponent<CrowdWakeVolume>()?.WakeAll();

    /// <summary>Standing members play together: one call for the crowd instead of one per member.</summary>
    protected override void Update() => _batch?.Advance();

    /// <summary>Whether the standing members are drawn; switched off, the crowd still plays but shows only its fallen (a benchmark times the scene without crowds this way).</summary>
    public bool DrawsStandingMembers { get; set; } = true;

    /// <summary>Standing members are drawn together, after every player has chosen its level of detail.</summary>
    protected override void LateUpdate()
    {
        if (DrawsStandingMembers) _batch?.Draw();
    }

    private CrowdBatch Batch => _batch ??= new CrowdBatch();

    private void EmitDeathEffect(CrowdCharacter character)
    {
        var effect = _crowdParticlePool?.PickObject();
        // A burst still playing is not cut short: this death goes without one.
        if (effect == null || effect.IsPlaying) return;
        effect.SetPosition(character.Position);
        effect.Emit();
    }
}
