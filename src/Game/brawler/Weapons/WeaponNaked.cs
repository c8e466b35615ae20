namespace Game;

/// <summary>Bare hands or feet: a weapon that differs from others only by its template.</summary>
public sealed class WeaponNaked : WeaponBase
{
}
