/*
 * Attaches weapons to a fighter's body and carries a hit from one fighter to another. AddWeapon
 * links each weapon's OnAttacked event to OnAttackedWeapon, which finds the owner of the touched
 * part and passes the hit to OnAttackToVoxelPartsHandler. That method runs on the attacker and
 * calls ApplyDamage on the victim, where the part is damaged and the body pushed. The _weapons
 * list holds every attached weapon and the two equipped lists hold parts of it, so additions and
 * removals must keep them in step.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game;

// Weapons, dealing damage and taking it.
public sealed partial class Character
{
    /// <summary>How a weapon counts: Naked only in the weapons list, Weapon and Option also in their own lists.</summary>
    public enum WeaponType
    {
        Naked = 0,
        Weapon = 1,
        Option = 2,
    }

    /// <summary>One weapon to attach: the body anchor, the template and whether it may attack.</summary>
    public sealed class WeaponInfo
    {
        public WeaponAnchorTypes WeaponAnchorType;
        public WeaponBase? WeaponPrefab;
        public bool AllowAttack = true;
    }

    /// <summary>
    /// Does nothing without a body, a template or an anchor transform; only an anchor type the body
    /// lacks is logged. The damage multiplier is handed over here, so a weapon attached before
    /// Initialize has stored it gets the default of 1.
    /// </summary>
    public void AddWeapon(WeaponInfo weaponInfo, WeaponType weaponType)
    {
        var body = ControlDestructibleVoxelSkinnedMesh;
        if (body is null || weaponInfo.WeaponPrefab is null) return;
        if (!body.HasWeaponAnchor(weaponInfo.WeaponAnchorType))
        {
            Log.Warning($"[Character.AddWeapon] {Name} has no weapon anchor {weaponInfo.WeaponAnchorType}");
            return;
        }
        var anchor = body.GetWeaponAnchorInfo(weaponInfo.WeaponAnchorType);
        if (anchor?.TargetTransform is null) return;

        var weapon = Instantiate(weaponInfo.WeaponPrefab, anchor.TargetTransform);
        // Resetting the local pose puts the weapon exactly on its anchor, whatever pose the
        // template was saved with.
        weapon.Transform.LocalPosition = Vector3.Zero;
        weapon.Transform.LocalRotation = Quaternion.Identity;
        weapon.Transform.LocalScale = Vector3.One;
        weapon.Initialize(this, weaponInfo.AllowAttack, _weaponDamageMultiplier);
        weapon.OnAttacked += OnAttackedWeapon;

        _weapons.Add(weapon);
        if (weaponType == WeaponType.Option) _equippedOptions.Add(weapon);
        else if (weaponType == WeaponType.Weapon) _equippedWeapons.Add(weapon);
    }

    /// <summary>Destroys the equipped weapons and options; the bare ones stay.</summary>
    public void ClearEquipped()
    {
        // Concat reads the equipped lists lazily while the loop removes from _weapons, a different
        // list. Clearing the equipped lists inside the loop would break the enumeration, so that
        // waits until after it.
        foreach (var weapon in _equippedWeapons.Concat(_equippedOptions))
        {
            weapon.OnAttacked -= OnAttackedWeapon;
            _weapons.Remove(weapon);
            Destroy(weapon.GameObject);
        }
        _equippedWeapons.Clear();
        _equippedOptions.Clear();
    }

    /// <summary>A weapon of this character touched <paramref name="other"/>.</summary>
    public void OnAttackedWeapon(WeaponBase weaponBase, Collider other, Collider self)
    {
        if (!DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _voxelPartsTagName, out var parts) || parts is null) return;
        if (!_isAttacking) return;
        // The character sits two levels above the voxel mesh's transform; a different hierarchy
        // gives null here and the touch is ignored.
        var touched = parts.OwnerDestructibleVoxelMesh?.Transform.Parent?.Parent?.GetComponent<Character>();
        if (touched is null || touched == this) return;
        OnAttackToVoxelPartsHandler(touched, weaponBase, parts, true);
    }

    /// <summary>
    /// With isAttacking false the weapon's default damage applies and the victim is not knocked
    /// back; with true it is the attacking damage plus knock-back.
    /// </summary>
    public void OnAttackToVoxelPartsHandler(Character otherCharacter, WeaponBase weaponBase, DestructibleVoxelParts otherParts, bool isAttacking)
    {
        float now = Time.FixedTime;
        // The interval limits only the effects, while damage below is applied on every call. With
        // 0.2 seconds, hits at 1.0, 1.1 and 1.3 all do damage, but the one at 1.1 shows no
        // particle or damaged face.
        if (now - _lastHitStopTime > _enabledAttackInterval)
        {
            Log.Info("[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle");
            _lastHitStopTime = now;
            var p = otherParts.WorldCenterPosition;
            var camera = Camera.Main;
            if (camera != null) p = Vector3.Lerp(p, camera.Transform.Position, MathEx.Clamp01(_hitParticleOffsetToCameraRate));
            weaponBase.EmitHitParticle(p);
            otherCharacter.ChangeDamagedFace();
        }
        float damage = isAttacking ? weaponBase.AttackingDamageValue : weaponBase.DefaultDamageValue;
        otherCharacter.ApplyDamage(this, weaponBase, otherParts, damage, isAttacking);
        OnAttacked?.Invoke(otherParts);
    }

    /// <summary>
    /// Runs on the victim. When isStopMove is true, listeners of OnDamaged are called twice for one
    /// hit, before and after the forces.
    /// </summary>
    public void ApplyDamage(Character otherCharacter, WeaponBase otherWeaponBase, DestructibleVoxelParts selfVoxelParts, float damageValue, bool isStopMove)
    {
        selfVoxelParts.ApplyDamage(damageValue);
        OnDamaged?.Invoke(selfVoxelParts, false);
        if (!isStopMove) return;

        var anchor = otherWeaponBase.MoveAnchor is not null ? otherWeaponBase.MoveAnchor.Position : otherWeaponBase.Transform.Position;
        // The direction runs from the weapon to the body, so the push is away from the weapon, and
        // normalising makes its strength independent of distance. A spine at (2, 0, 0), an anchor
        // at the origin and a force of 300 give (300, 0, 0).
        if (_spineRigidbody is not null)
            _spineRigidbody.AddForce(MathEx.Normalized(_spineRigidbody.Position - anchor) * _blownAwayForceToSpineWhenReceivedDamage);
        var joint = selfVoxelParts.FindParentJoint(FindParentJointIterations);
        if (joint is not null)
            joint.AddForce(MathEx.Normalized(joint.WorldPosition - anchor) * _blownAwayForceToJointWhenReceivedDamage, ForceMode.Force);
        OnDamaged?.Invoke(selfVoxelParts, true);
    }
}
