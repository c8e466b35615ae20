/*
 * Turns left clicks into damage: Update casts a ray from the main camera and passes the nearest
 * hit that is not a bullet to the head, which counts hits, or to a tagged voxel part, which takes
 * damage and a push. Without Configure, clicks still damage parts but no head reacts. The head
 * breaks through BreakHead, reached by enough clicks or by the loss of a top lump of its support.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>The voxel test scene's pointer: a click damages the part (or the head) under it.</summary>
public class VoxelTestController : Behaviour
{
    private const int HeadHitsToBreak = 3;

    private float _damage = 45f;
    private float _pushImpulse = 4f;
    private DestructibleVoxelProxyBlockHead? _head;
    private FacialExpressionController? _face;
    private Transform? _looseParent;
    private int _headHits;

    internal void Configure(DestructibleVoxelProxyBlockHead head, DestructibleVoxelStaticMesh? support, Transform looseParent)
    {
        _head = head;
        _face = head.GetComponent<FacialExpressionController>();
        _looseParent = looseParent;
        if (support is null || support.VoxelParts.Count == 0) return;
        // The head sits on the support's top layer of lumps: it falls as soon as one of those goes.
        float top = support.VoxelParts.Max(p => p.WorldCenterPosition.Y);
        support.OnDestructedParts += parts =>
        {
            // The height in top is measured once, in Configure, and stays fixed as lumps go. With
            // top at 2.0, losing a lump centred at 1.8 drops the head, while one at 1.6 leaves it.
            if (parts.WorldCenterPosition.Y > top - 0.3f) BreakHead();
        };
    }

    protected override void FixedUpdate() => _head?.LookAtCamera();

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // Bullets fired by earlier clicks may still be flying along the same line: look past them.
        var hits = Physics.RaycastAll(ray.Origin, ray.Direction, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide)
            .Where(h => h.Collider.GetComponent<Bullet>() is null).OrderBy(h => h.Distance).ToArray();
        if (hits.Length == 0) return;
        var hit = hits[0];
        var target = hit.Collider.GameObject;
        if (_head is not null && target == _head.GameObject)
        {
            HitHead();
            return;
        }
        if (!DestructibleVoxelParts.TryGetComponentWithTag(target, VoxelContent.PartsTagName, out var parts) || parts is null) return;
        var push = ray.Direction * _pushImpulse;
        // Crossing up with the push gives a level axis, so the lump tips along the shot: a push of
        // (0, 0, 4) gives a torque of (2, 0, 0), a vertical one none.
        parts.ApplyDamage(new DamageData
        {
            Damage = _damage,
            Force = push,
            ForceMode = ForceMode.Impulse,
            Torque = Vector3.Cross(Vector3.UnitY, push) * 0.5f,
            HitPosition = hit.Point,
        });
    }

    private void HitHead()
    {
        if (_head is null || _head.IsBroken) return;
        if (++_headHits >= HeadHitsToBreak)
        {
            BreakHead();
            return;
        }
        _face?.ChangeDamagedFacialExpression();
        _face?.StartChangeDefaultFacialExpressionTimer();
    }

    private void BreakHead()
    {
        // Clicks and the support's event both lead here, and a collapse can raise the event
        // repeatedly, so a head already broken is not pushed again.
        if (_head is null || _head.IsBroken) return;
        _head.Break(_looseParent);
        _head.Rigidbody?.AddForce(new Vector3(0.5f, 2.5f, 1.5f), ForceMode.Impulse);
    }
}
