namespace Engine;

/// <summary>Where particles start and which way they fly: out of a ball in every direction, or out of a disc along the object's forward axis within <see cref="ParticleEffect.Spread"/>.</summary>
public enum ParticleShape { Sphere, Cone }
