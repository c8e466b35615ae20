/*
 * Creates an offscreen drawing surface whose pixels can be copied to and from float arrays. The
 * constructor builds the GPU objects, Read and Write convert between four floats a pixel and the
 * texture's own format, and Release frees the objects. Format is fixed at construction, and Read
 * and Write switch on it alike: half floats, full floats, and 8-bit channels for everything else.
 */
using Raylib_cs;

namespace Engine;

/// <summary>A framebuffer with one colour texture and an optional depth buffer.</summary>
internal sealed unsafe class RenderTarget
{
    public uint Fbo { get; }
    public uint Color { get; }
    public uint Depth { get; }
    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }

    public RenderTarget(int width, int height, PixelFormat format, bool depth, bool bilinear)
    {
        Width = width;
        Height = height;
        Format = format;
        Fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Fbo);
        Color = Rlgl.LoadTexture(null, width, height, format, 1);
        GpuTextures.SetSampler(Color, bilinear ? FilterMode.Bilinear : FilterMode.Point, TextureWrapMode.Clamp);
        Rlgl.FramebufferAttach(Fbo, Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Without a depth buffer Depth stays 0. The depth is a renderbuffer, so it serves depth
        // testing but cannot be sampled as a texture.
        if (depth)
        {
            Depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(Fbo)) Log.Error($"[RenderTexture] framebuffer {width}x{height} {format} is incomplete");
        Rlgl.DisableFramebuffer();
    }

    public static PixelFormat FormatOf(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The pixels as four floats each, bottom row first.</summary>
    public float[] Read()
    {
        var result = new float[Width * Height * 4];
        void* data = Rlgl.ReadTexturePixels(Color, Width, Height, Format);
        // A failed read gives an array of zeros of the full size, never null, and leaves nothing
        // to free.
        if (data is null) return result;
        switch (Format)
        {
            case PixelFormat.UncompressedR16G16B16A16:
                var h = new ReadOnlySpan<Half>(data, result.Length);
                for (int i = 0; i < result.Length; i++) result[i] = (float)h[i];
                break;
            case PixelFormat.UncompressedR32G32B32A32:
                new ReadOnlySpan<float>(data, result.Length).CopyTo(result);
                break;
            default:
                var b = new ReadOnlySpan<byte>(data, result.Length);
                for (int i = 0; i < result.Length; i++) result[i] = b[i] / 255f;
                break;
        }
        // The spans above point into this native buffer, so it is freed only after the values are
        // copied out.
        Raylib.MemFree(data);
        return result;
    }

    /// <summary>Replaces every pixel (four floats each, bottom row first), converted to the texture's format.</summary>
    public void Write(float[] rgba)
    {
        // The upload size comes from Width, Height and Format, not from the array, so rgba must
        // hold at least Width * Height * 4 floats.
        switch (Format)
        {
            case PixelFormat.UncompressedR16G16B16A16:
                var h = new Half[rgba.Length];
                for (int i = 0; i < h.Length; i++) h[i] = (Half)rgba[i];
                fixed (Half* p = h) Rlgl.UpdateTexture(Color, 0, 0, Width, Height, Format, p);
                break;
            case PixelFormat.UncompressedR32G32B32A32:
                fixed (float* p = rgba) Rlgl.UpdateTexture(Color, 0, 0, Width, Height, Format, p);
                break;
            default:
                var b = new byte[rgba.Length];
                // Clamping first keeps the cast within a byte: 1.7 becomes 255, -0.2 becomes 0,
                // and 0.5 gives 127.5, which rounds to 128.
                for (int i = 0; i < b.Length; i++) b[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0f, 1f) * 255f);
                fixed (byte* p = b) Rlgl.UpdateTexture(Color, 0, 0, Width, Height, Format, p);
                break;
        }
    }

    public void Release()
    {
        Rlgl.UnloadFramebuffer(Fbo);
        Rlgl.UnloadTexture(Color);
    }
}
