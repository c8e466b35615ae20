using Engine;

namespace Utilities;

/// <summary>
/// A read/write pair of half-float RGBA render textures for effects that read last pass's result while
/// writing the next (ping-pong). The owner must <see cref="Dispose"/> it before dropping it: the
/// textures hold graphics memory.
/// </summary>
public sealed class SwapRenderBuffer
{
    private RenderTexture[]? _buffers;
    private readonly int _width;
    private readonly int _height;

    public SwapRenderBuffer(int width, int height)
    {
        _width = width;
        _height = height;
        Init();
    }

    public int Width => _width;
    public int Height => _height;

    /// <summary>Element 0; null after <see cref="Dispose"/> until <see cref="Init"/>.</summary>
    public RenderTexture? Read => _buffers?[0];

    /// <summary>Element 1; null after <see cref="Dispose"/> until <see cref="Init"/>.</summary>
    public RenderTexture? Write => _buffers?[1];

    /// <summary>Releases any pair and makes a fresh one at the stored size.</summary>
    public void Init()
    {
        Dispose();
        Create();
    }

    public void Swap()
    {
        if (_buffers is null) return;
        (_buffers[0], _buffers[1]) = (_buffers[1], _buffers[0]);
    }

    public void Dispose()
    {
        if (_buffers is null) return;
        foreach (var texture in _buffers)
        {
            RenderTextureUtilities.ClearRenderTexture(texture);
            texture.Release();
        }
        _buffers = null;
    }

    private void Create()
    {
        var buffers = new RenderTexture[2];
        for (int i = 0; i < buffers.Length; i++)
        {
            var texture = new RenderTexture(_width, _height, 0, RenderTextureFormat.ARGBHalf) { Name = $"SwapRenderBuffer {i}" };
            RenderTextureUtilities.ClearRenderTexture(texture);
            texture.Create();
            buffers[i] = texture;
        }
        _buffers = buffers;
    }
}
