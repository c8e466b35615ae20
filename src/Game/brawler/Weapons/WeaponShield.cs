namespace Game;

/// <summary>A shield: a weapon that differs from others only by its template.</summary>
public sealed class WeaponShield : WeaponBase
{
}
