namespace Engine;

/// <summary>Whether a renderer casts shadows, and whether it is drawn at all (ShadowsOnly: only into the shadow map).</summary>
public enum ShadowCastingMode { Off, On, ShadowsOnly }
