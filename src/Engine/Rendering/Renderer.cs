using System.Numerics;

namespace Engine;

/// <summary>
/// Something drawn each frame with materials. <see cref="SharedMaterials"/> are the shared assets;
/// <see cref="Material"/> turns slot 0 into this renderer's own copy the first time it is read.
/// A property block set with <see cref="SetPropertyBlock"/> overrides material values for this
/// renderer only. Disabling the renderer hides it (its object keeps running).
/// </summary>
public abstract class Renderer : Behaviour
{
    private static Material? s_defaultMaterial;

    private Material?[] _sharedMaterials = Array.Empty<Material?>();
    // Copies made by Instantiate start without owning any material: their first Material read copies again.
    [CloneIgnore] private bool[]? _ownsMaterial;
    private MaterialPropertyBlock? _block;
    [CloneIgnore] internal int RegistryIndex = -1;
    [CloneIgnore] private RenderRegistry? _registry;
    private bool _idle;

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.On;

    /// <summary>
    /// A cheaper mesh drawn into the shadow map in place of the shown one (a low level of detail: shadows are
    /// small and soft; or the same triangles with only what the shadow program reads, see
    /// <see cref="Mesh.ShadowCorners"/>), or null for the shown mesh.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>White lit material for renderers given none.</summary>
    internal static Material DefaultMaterial => s_defaultMaterial ??= new Material { Name = "Default" };

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else
            {
                _sharedMaterials[0] = value;
                OwnsFlags()[0] = false;
            }
        }
    }

    /// <summary>One material per pass over the mesh. Setting copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _ownsMaterial = new bool[_sharedMaterials.Length];
        }
    }

    /// <summary>This renderer's own copy of slot 0, made on first read; setting assigns slot 0.</summary>
    public Material? Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++) InstanceAt(i);
            return SharedMaterials;
        }
    }

    private Material? InstanceAt(int slot)
    {
        if (slot >= _sharedMaterials.Length) return null;
        var owns = OwnsFlags();
        if (!owns[slot] && _sharedMaterials[slot] is { } shared)
        {
            _sharedMaterials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
            owns[slot] = true;
        }
        return _sharedMaterials[slot];
    }

    private bool[] OwnsFlags()
    {
        if (_ownsMaterial is null || _ownsMaterial.Length != _sharedMaterials.Length) _ownsMaterial = new bool[_sharedMaterials.Length];
        return _ownsMaterial;
    }

    /// <summary>Copies the block's values as this renderer's overrides (null or empty clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.Values.CopyFrom(block.Values);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block is null) destination.Clear();
        else destination.Values.CopyFrom(_block.Values);
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    internal MaterialPropertyBlock? ActiveBlock => _block is { IsEmpty: false } ? _block : null;

    internal int MaterialCount => Math.Max(1, _sharedMaterials.Length);

    internal Material MaterialAt(int i) => (i < _sharedMaterials.Length ? _sharedMaterials[i] : null) ?? FallbackMaterial;

    /// <summary>What draws when no material is set.</summary>
    internal virtual Material FallbackMaterial => DefaultMaterial;

    internal bool CastsShadows => ShadowCasting != ShadowCastingMode.Off;
    internal bool IsVisible => ShadowCasting != ShadowCastingMode.ShadowsOnly;

    /// <summary>Adds this frame's draws for one camera.</summary>
    internal abstract void Collect(RenderCollector collector);

    /// <summary>
    /// Whether a mesh within <paramref name="bounds"/> is drawn for this camera at all; <paramref name="visible"/>
    /// is false for an off-screen caster that still throws its shadow into the view. <paramref name="casts"/>:
    /// whether it goes into the shadow map. A caster in view but outside the map's box throws nothing into it:
    /// the software renderer would still shade its vertices in the shadow pass (far enemies, far gates).
    /// </summary>
    internal bool InView(RenderCollector collector, in Bounds bounds, out bool visible, out bool casts)
    {
        visible = IsVisible;
        casts = CastsShadows && collector.CastsIntoView(bounds);
        if (collector.Frustum.Intersects(bounds)) return true;
        visible = false;
        if (casts) return true;
        collector.Culled++;
        return false;
    }

    /// <summary>Queues one draw of <paramref name="mesh"/> per material slot.</summary>
    internal void QueueDraws(RenderCollector collector, Mesh mesh, in Matrix4x4 world, in Bounds bounds, bool visible, bool casts)
    {
        var block = ActiveBlock;
        // Depths only order the draws.
        float depth = collector.Counting ? 0f : collector.DepthOf(bounds.Center);
        float nearest = collector.Counting ? 0f : collector.NearestDistance(bounds);
        for (int i = 0; i < MaterialCount; i++)
        {
            collector.Queue.Add(new MeshDraw
            {
                Mesh = mesh, Material = MaterialAt(i), Block = block, World = world,
                CastShadows = casts, ShadowMesh = ShadowMesh, ReceiveShadows = ReceiveShadows, Visible = visible, Depth = depth,
                Nearest = nearest,
            });
        }
    }

    /// <summary>
    /// Set by renderers that often have nothing to draw (an effect between bursts), only while they have
    /// nothing: the frame then skips them without reading them, which adds up over hundreds of pooled effects.
    /// </summary>
    internal bool Idle
    {
        set
        {
            if (_idle == value) return;
            _idle = value;
            if (RegistryIndex >= 0) _registry!.Idle[RegistryIndex] = value;
        }
    }

    protected internal override void OnEnable()
    {
        _registry = RenderRegistry.Of(this);
        RegistryIndex = _registry.Renderers.Count;
        _registry.Renderers.Add(this);
        _registry.Idle.Add(_idle);
    }

    protected internal override void OnDisable()
    {
        var registry = _registry ?? RenderRegistry.Of(this);
        var list = registry.Renderers;
        int i = RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], this)) return;
        // Swap-remove keeps disabling cheap in scenes with thousands of renderers.
        var last = list[^1];
        list[i] = last;
        last.RegistryIndex = i;
        list.RemoveAt(list.Count - 1);
        registry.Idle[i] = registry.Idle[^1];
        registry.Idle.RemoveAt(registry.Idle.Count - 1);
        RegistryIndex = -1;
    }
}
