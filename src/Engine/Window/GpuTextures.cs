/*
 * Maps engine textures to GL texture ids for material binding and UI drawing. Id picks the path by
 * runtime type: a Texture2D goes through Upload, which compares the versions kept in its Entry and
 * sends only what changed, while a RenderTexture yields the colour texture of a target cached by
 * Target. Both dictionaries hold strong references to their keys, and Release drops a render
 * target's entry. Uploading issues GL calls that rebind the active unit, so a caller binds the
 * returned id afterwards.
 */
using Raylib_cs;

namespace Engine;

/// <summary>GPU copies of textures and render textures, uploaded on first use and refreshed when changed.</summary>
internal sealed unsafe class GpuTextures
{
    private sealed class Entry
    {
        public uint Id;
        /// <summary>
        /// Starting at the lowest int makes the first comparison in Upload differ, so a new entry
        /// gets both its pixels and its sampler state.
        /// </summary>
        public int Version = int.MinValue;
        public int Sampler = int.MinValue;
    }

    private readonly Dictionary<Texture2D, Entry> _textures = new();
    private readonly Dictionary<RenderTexture, RenderTarget> _targets = new();

    /// <summary>raylib's 1x1 white texture, for texture properties left unset.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    public uint Id(Texture texture) => texture switch
    {
        Texture2D t => Upload(t),
        RenderTexture r => Target(r).Color,
        _ => White,
    };

    /// <summary>
    /// Size, format, depth and filter are read only when the target is created; later calls return
    /// the cached one until Release removes it.
    /// </summary>
    public RenderTarget Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        target = new RenderTarget(texture.Width, texture.Height, RenderTarget.FormatOf(texture.Format), texture.DepthBits > 0,
            texture.FilterMode == FilterMode.Bilinear);
        _targets[texture] = target;
        return target;
    }

    public void Release(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var target)) target.Release();
    }

    private uint Upload(Texture2D t)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new Entry();
            _textures[t] = e;
        }
        var format = t.Format switch
        {
            TextureFormat.RGBAHalf => PixelFormat.UncompressedR16G16B16A16,
            TextureFormat.RGBAFloat => PixelFormat.UncompressedR32G32B32A32,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        if (e.Version != t.Version)
        {
            var data = t.RawData;
            fixed (void* p = &System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(data))
            {
                // Id 0 means no GL texture exists yet. An update overwrites the existing storage
                // in place, so size and format must still match the first load.
                if (e.Id == 0) e.Id = Rlgl.LoadTexture(p, t.Width, t.Height, format, 1);
                else Rlgl.UpdateTexture(e.Id, 0, 0, t.Width, t.Height, format, p);
            }
            e.Version = t.Version;
        }
        // Checked apart from the pixels, so a change of filter or wrap alone resends no image
        // data.
        if (e.Sampler != t.SamplerVersion)
        {
            SetSampler(e.Id, t.FilterMode, t.WrapMode);
            e.Sampler = t.SamplerVersion;
        }
        return e.Id;
    }

    public static void SetSampler(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        int f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }
}
