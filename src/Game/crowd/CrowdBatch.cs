using System.Numerics;
using Engine;
using GPUAnimationBaker;

namespace Game;

/// <summary>
/// Draws a crowd's standing members with one instanced call per level of detail, and casts all their
/// shadows with one call at the lowest level, instead of two calls per member. Each member's own player
/// still picks its level of detail and holds its clip; the batch hands every figure's clip and palette to
/// the playback shader as instance data. The lowest level (far figures and every shadow) skins each vertex
/// with its heavier bone alone: at that size the joints' blend does not show, and it halves the vertex
/// stage's bone fetches. A member leaves the batch when it dies and draws itself again.
/// </summary>
internal sealed class CrowdBatch
{
    // A figure's reach beyond its feet, so one standing at the edge of the shadow box still casts.
    private const float ShadowMargin = 1.5f;

    private readonly List<CrowdCharacter> _members = new();
    // Each member's player and transform beside it, so a walk over the crowd reads them without going through the member.
    private GPUAnimationController[] _players = new GPUAnimationController[128];
    private Transform[] _transforms = new Transform[128];
    private readonly MaterialPropertyBlock _block = new();
    private readonly MaterialPropertyBlock _farBlock = new();
    private Matrix4x4[] _matrices = new Matrix4x4[128];
    private Vector4[] _colors = new Vector4[128];
    private Vector4[] _data = new Vector4[128];
    private Matrix4x4[] _casterMatrices = new Matrix4x4[128];
    private Vector4[] _casterColors = new Vector4[128];
    private Vector4[] _casterData = new Vector4[128];
    private int[] _levels = new int[128];
    private float[] _ahead = new float[128];
    private Matrix4x4[] _worlds = new Matrix4x4[128];
    // Member indices nearest the camera first, kept from frame to frame (the camera moves a little, so
    // re-sorting them is nearly free); -1 when a member left and the indices no longer hold.
    private int[] _order = new int[128];
    private int _ordered = -1;
    private int[] _levelCounts = new int[4];
    private int[] _levelFilled = new int[4];
    private GPUAnimationDataScriptableObject? _data0;
    // The levels' meshes as drawn together and the material they are drawn with (see
    // GPUAnimationDataScriptableObject.BatchMeshes); shadows are cast with the runtime material's.
    private Mesh[] _meshes = Array.Empty<Mesh>();
    private Material? _material;
    private ShadowCastingMode _shadows;
    private bool _receiveShadows;

    public int Count => _members.Count;

    /// <summary>Lets every member go, each playing itself again.</summary>
    public void Clear()
    {
        foreach (var m in _members)
            if (m != null && m.GPUAnimationController is { } player) player.PlayedByCrowd = false;
        Array.Clear(_players, 0, _members.Count);
        Array.Clear(_transforms, 0, _members.Count);
        _members.Clear();
        _ordered = -1;
    }

    /// <summary>Takes over drawing <paramref name="member"/> (its own renderer is switched off until it dies).</summary>
    public void Add(CrowdCharacter member)
    {
        var player = member.GPUAnimationController;
        var renderer = player?.MeshRenderer;
        if (player is null || renderer is null || !player.IsInitialized || member.IsDead) return;
        if (_members.Count == 0)
        {
            _data0 = player.Data;
            _meshes = _data0!.BatchMeshes(out _material) ?? Array.Empty<Mesh>();
            // The clip-wide values (bone count, frame rate, texture size, colour) are the same for every member.
            renderer.GetPropertyBlock(_block);
            renderer.GetPropertyBlock(_farBlock);
            _farBlock.SetFloat(GPUAnimationController.OneBoneId, 1f);
            _shadows = renderer.ShadowCasting;
            _receiveShadows = renderer.ReceiveShadows;
        }
        if (!ReferenceEquals(player.Data, _data0)) return;
        renderer.Enabled = false;
        player.PlayedByCrowd = true;
        Ensure(_members.Count + 1);
        _players[_members.Count] = player;
        _transforms[_members.Count] = member.Transform;
        _members.Add(member);
    }

    /// <summary>
    /// A frame of every standing member's playback, as each player's own Update would run it (they sleep while
    /// they stand, and a member that dies wakes its own): one walk over the crowd and one look for the camera.
    /// </summary>
    public void Advance()
    {
        if (_members.Count == 0) return;
        var camera = Camera.Main;
        for (int i = 0; i < _members.Count; i++)
        {
            // The == null test is a call; this asks the same inline.
            if (_members[i] is { IsDestroyed: false, IsDead: false } m) m.GPUAnimationController!.Advance(camera);
        }
    }

    public void Draw()
    {
        var data = _data0;
        var camera = Camera.Main;
        if (data is null || camera is null || data.RuntimeMaterial is not { } material || _material is null) return;
        Drop();
        if (_members.Count == 0) return;
        Ensure(_members.Count);
        var lods = data.GPUAnimationMeshLODSettings;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        bool drawn = _shadows != ShadowCastingMode.ShadowsOnly;
        bool cast = _shadows != ShadowCastingMode.Off;
        // Only figures inside the shadow map's box (a ball of half the shadow distance ahead of the camera) cast.
        float radius = MathF.Max(1f, RenderPipelineSettings.Active.ShadowDistance * 0.5f);
        float behind = cast ? radius : -1f;
        var shadowCenter = eye + forward * radius;
        int casters = Graphics.CountsOnly
            ? CountShown(lods, eye, forward, drawn, behind, shadowCenter, radius + ShadowMargin)
            : Fill(lods, eye, forward, drawn, behind, shadowCenter, radius + ShadowMargin);
        if (drawn)
            for (int level = 0, at = 0; level < lods.Count; at += _levelCounts[level], level++)
            {
                int n = _levelFilled[level];
                if (n > 0) Graphics.DrawMeshInstanced(_meshes[level], _material, _matrices.AsSpan(at, n), _colors.AsSpan(at, n),
                    _data.AsSpan(at, n), BlockOf(level, lods.Count), ShadowCastingMode.Off, _receiveShadows);
            }
        if (casters > 0) Graphics.DrawMeshInstanced(_meshes[^1], material, _casterMatrices.AsSpan(0, casters),
            _casterColors.AsSpan(0, casters), _casterData.AsSpan(0, casters), BlockOf(lods.Count - 1, lods.Count), ShadowCastingMode.ShadowsOnly, false);
    }

    /// <summary>The property block of the draws at <paramref name="level"/>: the one-bone one at the lowest level.</summary>
    internal MaterialPropertyBlock BlockOf(int level, int levels) => level == levels - 1 && levels > 1 ? _farBlock : _block;

    /// <summary>Members that died or went since the last frame leave the batch.</summary>
    private void Drop()
    {
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m is { IsDestroyed: false, IsDead: false }) continue;
            int last = _members.Count - 1;
            _members[i] = _members[last];
            _players[i] = _players[last];
            _transforms[i] = _transforms[last];
            _players[last] = null!;
            _transforms[last] = null!;
            _members.RemoveAt(last);
            _ordered = -1;
        }
    }

    /// <summary>
    /// Instance data, in one walk over the members: when <paramref name="drawn"/>, of those at most half a metre
    /// behind the camera, grouped by the level of detail they show (each group in member order, the groups
    /// where <see cref="_levelCounts"/> puts them, nearest first so that software GL's depth test drops the
    /// hidden parts of the figures behind before shading them; the same pixels in any order); when <paramref name="behind"/> is not negative, of all
    /// members no more than that behind the camera and inside the shadow ball, whose count it returns.
    /// </summary>
    private int Fill(List<GPUAnimationMeshLODSetting> lods, Vector3 eye, Vector3 forward, bool drawn, float behind,
        Vector3 shadowCenter, float shadowRadius)
    {
        ClearLevels(lods.Count);
        for (int i = 0; i < _members.Count; i++)
        {
            _levels[i] = LevelOf(lods, _players[i].CurrentMesh);
            if (_levels[i] >= 0) _levelCounts[_levels[i]]++;
            _worlds[i] = _transforms[i].LocalToWorldMatrix;
            _ahead[i] = Vector3.Dot(_worlds[i].Translation - eye, forward);
        }
        SortNearestFirst();
        for (int level = 0, at = 0; level < lods.Count; level++)
        {
            _levelFilled[level] = at;
            at += _levelCounts[level];
        }
        int casters = 0;
        for (int k = 0; k < _members.Count; k++)
        {
            int i = _order[k];
            var player = _players[i];
            var world = _worlds[i];
            float ahead = _ahead[i];
            int level = _levels[i];
            bool shown = Shows(drawn, level, ahead);
            bool casts = Casts(behind, ahead, world.Translation, shadowCenter, shadowRadius);
            if (!shown && !casts) continue;
            var color = _members[i].Palette;
            var data = new Vector4(player.AnimationOffset, player.AnimationSpeed, player.CurrentAnimationInitialFrame,
                MathF.Max(1f, player.CurrentAnimation?.Frames ?? 1));
            if (shown)
            {
                int at = _levelFilled[level]++;
                _matrices[at] = world;
                _colors[at] = color;
                _data[at] = data;
            }
            if (casts)
            {
                _casterMatrices[casters] = world;
                _casterColors[casters] = color;
                _casterData[casters] = data;
                casters++;
            }
        }
        // From here on: how many of each level were filled.
        for (int level = 0, at = 0; level < lods.Count; level++)
        {
            _levelFilled[level] -= at;
            at += _levelCounts[level];
        }
        return casters;
    }

    /// <summary>
    /// What <see cref="Fill"/> works out when the draws are only counted: how many members each level shows
    /// (in <see cref="_levelFilled"/>, the groups all from the start of the buffers) and how many cast, with
    /// the buffers left as they were and the members in no order.
    /// </summary>
    private int CountShown(List<GPUAnimationMeshLODSetting> lods, Vector3 eye, Vector3 forward, bool drawn, float behind,
        Vector3 shadowCenter, float shadowRadius)
    {
        ClearLevels(lods.Count);
        int casters = 0;
        for (int i = 0; i < _members.Count; i++)
        {
            int level = LevelOf(lods, _players[i].CurrentMesh);
            var position = _transforms[i].Position;
            float ahead = Vector3.Dot(position - eye, forward);
            if (Shows(drawn, level, ahead)) _levelFilled[level]++;
            if (Casts(behind, ahead, position, shadowCenter, shadowRadius)) casters++;
        }
        return casters;
    }

    private void ClearLevels(int levels)
    {
        if (_levelCounts.Length < levels)
        {
            _levelCounts = new int[levels];
            _levelFilled = new int[levels];
        }
        Array.Clear(_levelCounts);
        Array.Clear(_levelFilled);
    }

    /// <summary>Whether a member <paramref name="ahead"/> of the camera shows at <paramref name="level"/> (none when negative).</summary>
    private static bool Shows(bool drawn, int level, float ahead) => drawn && level >= 0 && !(ahead < -0.5f);

    /// <summary>Whether a member at <paramref name="position"/> casts: no more than <paramref name="behind"/> behind the camera (none when negative) and inside the shadow ball.</summary>
    private static bool Casts(float behind, float ahead, Vector3 position, Vector3 shadowCenter, float shadowRadius) =>
        behind >= 0f && !(ahead < -behind) && !(Vector3.DistanceSquared(position, shadowCenter) > shadowRadius * shadowRadius);

    /// <summary>Insertion sort of <see cref="_order"/> by distance ahead: one pass when last frame's order nearly holds.</summary>
    private void SortNearestFirst()
    {
        int n = _members.Count;
        if (_ordered != n)
            for (int i = 0; i < n; i++) _order[i] = i;
        _ordered = n;
        for (int k = 1; k < n; k++)
        {
            int index = _order[k];
            float key = _ahead[index];
            int j = k - 1;
            for (; j >= 0 && _ahead[_order[j]] > key; j--) _order[j + 1] = _order[j];
            _order[j + 1] = index;
        }
    }

    private static int LevelOf(List<GPUAnimationMeshLODSetting> lods, Mesh? mesh)
    {
        for (int level = 0; level < lods.Count; level++)
            if (ReferenceEquals(lods[level].LODMesh, mesh)) return level;
        return -1;
    }

    private void Ensure(int count)
    {
        if (count <= _matrices.Length) return;
        int size = Math.Max(count, _matrices.Length * 2);
        Array.Resize(ref _matrices, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _data, size);
        Array.Resize(ref _casterMatrices, size);
        Array.Resize(ref _casterColors, size);
        Array.Resize(ref _casterData, size);
        Array.Resize(ref _levels, size);
        Array.Resize(ref _ahead, size);
        Array.Resize(ref _worlds, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _players, size);
        Array.Resize(ref _transforms, size);
    }
}
