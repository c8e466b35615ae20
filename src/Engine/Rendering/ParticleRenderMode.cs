namespace Engine;

/// <summary>How particles are drawn: squares facing the camera, or small tumbling meshes (cubes by default).</summary>
public enum ParticleRenderMode { Billboard, Mesh }
