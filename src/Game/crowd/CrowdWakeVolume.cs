using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A trigger box around a standing crowd. Its members keep out of the physics passes (no body, collider
/// off) while nothing is near; whatever comes into the box wakes the members within a few units of it,
/// step by step, so a ball cutting through a crowd wakes the band it sweeps and the rest sleep on.
/// </summary>
public sealed class CrowdWakeVolume : Behaviour
{
    /// <summary>How far the box reaches beyond the spawn ellipse, in world units.</summary>
    public const float Margin = 5f;

    /// <summary>
    /// Members this far (in world units) beyond an intruder's bounds wake: a few fixed steps ahead of the ball
    /// at full speed, and no wider than the band it sweeps, since every wake costs a new body.
    /// </summary>
    public const float WakeDistance = 1.2f;

    private readonly List<CrowdCharacter> _dozing = new();
    private readonly List<Collider> _intruders = new();

    internal void Add(CrowdCharacter character) => _dozing.Add(character);

    /// <summary>Wakes every member at once.</summary>
    internal void WakeAll()
    {
        foreach (var c in _dozing) if (c != null) c.WakeUp();
        _dozing.Clear();
    }

    internal void Clear()
    {
        _dozing.Clear();
        _intruders.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CrowdCharacter.TAG_NAME) || _intruders.Contains(other)) return;
        _intruders.Add(other);
    }

    protected override void OnTriggerExit(Collider other) => _intruders.Remove(other);

    protected override void FixedUpdate()
    {
        for (int i = _intruders.Count - 1; i >= 0; i--)
        {
            var intruder = _intruders[i];
            if (intruder == null || !intruder.Enabled)
            {
                _intruders.RemoveAt(i);
                continue;
            }
            var b = intruder.Bounds;
            float reach = MathF.Max(b.Extents.X, b.Extents.Z) + WakeDistance;
            var center = new Vector2(b.Center.X, b.Center.Z);
            for (int k = _dozing.Count - 1; k >= 0; k--)
            {
                var member = _dozing[k];
                if (member == null || !member.IsDozing)
                {
                    _dozing.RemoveAt(k);
                    continue;
                }
                var p = member.Transform.Position;
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), center) > reach * reach) continue;
                member.WakeUp();
                _dozing.RemoveAt(k);
            }
        }
    }
}
