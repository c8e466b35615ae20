using ActiveRagdoll;
using Engine;
using Utilities;

namespace MeshVoxelization;

// Adsorption: after a random wait a broken part loses its physics, flies to a joint of a living
// character and is re-attached to that character's bone and body, where it counts as attached again.
public partial class DestructibleVoxelParts
{
    private Timer? _adsorptionMoveTimer;
    private ActiveRagdollJoint? _adsorptionTargetJoint;

    public bool IsAdsorbing => _adsorptionMoveTimer is not null;

    /// <summary>The joint the part is flying to, during a flight.</summary>
    public ActiveRagdollJoint? AdsorptionTargetJoint => _adsorptionTargetJoint;

    /// <summary>Gives the wait a new random duration and starts it now (only with adsorption enabled).</summary>
    public void StartBeginAdsorptionIntervalTimer()
    {
        var attributes = _destructibleVoxelPartsAttributes;
        if (!attributes.EnabledAdsorption) return;
        _adsorptionIntervalTimer ??= new Timer(0f);
        _adsorptionIntervalTimer.SetDuration(GameRandom.Range(attributes.AdsorptionMinInterval, attributes.AdsorptionMaxInterval));
        _adsorptionIntervalTimer.Start(Time.FixedTime);
    }

    public void StopBeginAdsorptionIntervalTimer()
    {
        if (_destructibleVoxelPartsAttributes.EnabledAdsorption) _adsorptionIntervalTimer?.Stop();
    }

    /// <summary>Advances the wait on the fixed-step clock; true once it has completed (false without a wait).</summary>
    public bool ManualUpdateAdsorptionIntervalTimer()
    {
        if (_adsorptionIntervalTimer is null) return false;
        _adsorptionIntervalTimer.ManualUpdate();
        return _adsorptionIntervalTimer.IsCompleted;
    }

    /// <summary>
    /// Starts the flight toward <paramref name="targetJoint"/> with physics off; the receiving body is found
    /// from the joint when the flight ends (<paramref name="targetOwnerVoxelSkinnedMesh"/> is not read).
    /// </summary>
    public void StartAdsorptionJoint(DestructibleVoxelSkinnedMesh? targetOwnerVoxelSkinnedMesh, ActiveRagdollJoint targetJoint)
    {
        var attributes = _destructibleVoxelPartsAttributes;
        if (!attributes.EnabledAdsorption) return;
        _adsorptionTargetJoint = targetJoint;
        _adsorptionMoveTimer = new Timer(GameRandom.Range(attributes.AdsorptionMoveMinDuration, attributes.AdsorptionMoveMaxDuration));
        _adsorptionMoveTimer.Start(Time.FixedTime);
        Settle();
        EnabledPhysics(false);
    }

    // The per-frame step of a flight: r grows with time and the step is a fraction r of what remains,
    // so the part accelerates toward the joint and reaches it at the end.
    private void UpdateAdsorptionMove()
    {
        var timer = _adsorptionMoveTimer;
        var joint = _adsorptionTargetJoint;
        if (timer is null || joint is null) return;
        timer.ManualUpdate();
        if (timer.IsCompleted)
        {
            StopAdsorption(joint);
            return;
        }
        var p = Transform.Position;
        var v = joint.Transform.Position - p;
        var next = p + timer.Rate * v;
        if (_rigidbody is not null) _rigidbody.MovePosition(next);
        else Transform.Position = next;
        if (v.Length() < _destructibleVoxelPartsAttributes.EnabledAdsorptionDistanceThreshold) StopAdsorption(joint);
    }

    /// <summary>Ends the flight and re-attaches the part to the joint's body (or lets it fall when that body is dead).</summary>
    public void StopAdsorption(ActiveRagdollJoint targetJoint)
    {
        if (_adsorptionMoveTimer is null) return;
        _adsorptionMoveTimer.Stop();
        _adsorptionMoveTimer = null;
        _adsorptionTargetJoint = null;

        var bone = targetJoint.DestructibleVoxelBone;
        var body = bone?.OwnerDestructibleVoxelSkinnedMesh;
        if (body is null || body.IsDead)
        {
            Release();
            return;
        }
        if (targetJoint.IsBroken || bone == null || bone.IsDestructed)
        {
            bone = body.PickAliveBone();
            if (bone is null)
            {
                Release();
                return;
            }
        }
        Transform.Position = bone.Transform.Position;

        bone.JoinParts(this);
        if (_destructibleVoxelPartsAttributes.HidePartsWhenAdsorpted)
        {
            if (_meshRenderer is not null) _meshRenderer.Enabled = false;
            if (_trailRenderer is not null) _trailRenderer.Enabled = false;
        }
        _ownerDestructibleVoxelMesh = body;
        body.JoinParts(this);
        var proxy = _proxyMeshObj ?? GameObject;
        proxy.Tag = _defaultTagName;
        proxy.Layer = _destructibleVoxelPartsAttributes.LayerId;
        EnabledPhysics(false);
        // Stays set: a re-attached part never breaks again and its voxels stay counted as attached.
        _isDestructed = true;
    }

    private void Release()
    {
        EnabledPhysics(true);
        if (_trailRenderer is not null) _trailRenderer.Enabled = false;
    }
}
