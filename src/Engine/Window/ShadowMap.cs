/*
 * Owns the depth-only framebuffer for shadows. Ensure is cheap to call repeatedly, as it rebuilds
 * only on a new resolution or after Release.
 */
using Raylib_cs;

namespace Engine;

/// <summary>The directional light's depth map: a depth texture on its own framebuffer, rebuilt when the resolution changes.</summary>
internal sealed class ShadowMap
{
    public uint Fbo { get; private set; }
    public uint Depth { get; private set; }
    public int Resolution { get; private set; }

    public void Ensure(int resolution)
    {
        // Release leaves Resolution unchanged, so the Fbo test is what forces a rebuild at the
        // same size.
        if (resolution == Resolution && Fbo != 0) return;
        Release();
        Resolution = resolution;
        Fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Fbo);
        // False asks for a texture instead of a renderbuffer, so shaders can sample the depth.
        Depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(Fbo)) Log.Error($"[Shadows] shadow map {resolution}x{resolution} framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
    }

    public void Release()
    {
        if (Fbo == 0) return;
        Rlgl.UnloadFramebuffer(Fbo);
        Rlgl.UnloadTexture(Depth);
        Fbo = 0;
        Depth = 0;
    }
}
