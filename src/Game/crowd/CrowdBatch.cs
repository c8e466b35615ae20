using System.Numerics;
using Engine;
using GPUAnimationBaker;

namespace Game;

/// <summary>
/// Draws a crowd's standing members with one instanced call per level of detail, and casts all their
/// shadows with one call at the lowest level, instead of two calls per member. Each member's own player
/// still picks its level of detail and holds its clip; the batch hands every figure's clip and palette to
/// the playback shader as instance data. A member leaves the batch when it dies and draws itself again.
/// </summary>
internal sealed class CrowdBatch
{
    // A figure's reach beyond its feet, so one standing at the edge of the shadow box still casts.
    private const float ShadowMargin = 1.5f;

    private readonly List<CrowdCharacter> _members = new();
    private readonly MaterialPropertyBlock _block = new();
    private Matrix4x4[] _matrices = new Matrix4x4[128];
    private Vector4[] _colors = new Vector4[128];
    private Vector4[] _data = new Vector4[128];
    private GPUAnimationDataScriptableObject? _data0;
    private ShadowCastingMode _shadows;
    private bool _receiveShadows;

    public int Count => _members.Count;

    public void Clear() => _members.Clear();

    /// <summary>Takes over drawing <paramref name="member"/> (its own renderer is switched off until it dies).</summary>
    public void Add(CrowdCharacter member)
    {
        var player = member.GPUAnimationController;
        var renderer = player?.MeshRenderer;
        if (player is null || renderer is null || !player.IsInitialized || member.IsDead) return;
        if (_members.Count == 0)
        {
            _data0 = player.Data;
            // The clip-wide values (bone count, frame rate, texture size, colour) are the same for every member.
            renderer.GetPropertyBlock(_block);
            _shadows = renderer.ShadowCasting;
            _receiveShadows = renderer.ReceiveShadows;
        }
        if (!ReferenceEquals(player.Data, _data0)) return;
        renderer.Enabled = false;
        _members.Add(member);
    }

    public void Draw()
    {
        var data = _data0;
        var camera = Camera.Main;
        if (data is null || camera is null || data.RuntimeMaterial is not { } material) return;
        Drop();
        if (_members.Count == 0) return;
        Ensure(_members.Count);
        var lods = data.GPUAnimationMeshLODSettings;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (_shadows != ShadowCastingMode.ShadowsOnly)
            for (int level = 0; level < lods.Count; level++)
            {
                int n = Fill(lods[level].LODMesh, eye, forward, behind: 0.5f, shadowBox: null);
                if (n > 0) Graphics.DrawMeshInstanced(lods[level].LODMesh, material, _matrices.AsSpan(0, n), _colors.AsSpan(0, n),
                    _data.AsSpan(0, n), _block, ShadowCastingMode.Off, _receiveShadows);
            }
        if (_shadows == ShadowCastingMode.Off) return;
        // Only figures inside the shadow map's box (a ball of half the shadow distance ahead of the camera) cast.
        float radius = MathF.Max(1f, RenderPipelineSettings.Active.ShadowDistance * 0.5f);
        int all = Fill(null, eye, forward, behind: radius, shadowBox: (eye + forward * radius, radius + ShadowMargin));
        var lowest = lods[^1].LODMesh;
        if (all > 0) Graphics.DrawMeshInstanced(lowest, material, _matrices.AsSpan(0, all), _colors.AsSpan(0, all), _data.AsSpan(0, all),
            _block, ShadowCastingMode.ShadowsOnly, false);
    }

    /// <summary>Members that died or went since the last frame leave the batch.</summary>
    private void Drop()
    {
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m != null && !m.IsDead) continue;
            _members[i] = _members[^1];
            _members.RemoveAt(_members.Count - 1);
        }
    }

    /// <summary>
    /// Instance data of the members showing <paramref name="mesh"/> (any mesh when null) that are no more than
    /// <paramref name="behind"/> behind the camera and, when given, inside <paramref name="shadowBox"/>.
    /// </summary>
    private int Fill(Mesh? mesh, Vector3 eye, Vector3 forward, float behind, (Vector3 Center, float Radius)? shadowBox)
    {
        int n = 0;
        foreach (var m in _members)
        {
            var player = m.GPUAnimationController!;
            if (mesh is not null && !ReferenceEquals(player.CurrentMesh, mesh)) continue;
            var t = m.Transform;
            var world = t.LocalToWorldMatrix;
            if (Vector3.Dot(world.Translation - eye, forward) < -behind) continue;
            if (shadowBox is { } box && Vector3.DistanceSquared(world.Translation, box.Center) > box.Radius * box.Radius) continue;
            _matrices[n] = world;
            _colors[n] = m.Palette;
            _data[n] = new Vector4(player.AnimationOffset, player.AnimationSpeed, player.CurrentAnimationInitialFrame,
                MathF.Max(1f, player.CurrentAnimation?.Frames ?? 1));
            n++;
        }
        return n;
    }

    private void Ensure(int count)
    {
        if (count <= _matrices.Length) return;
        int size = Math.Max(count, _matrices.Length * 2);
        Array.Resize(ref _matrices, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _data, size);
    }
}
