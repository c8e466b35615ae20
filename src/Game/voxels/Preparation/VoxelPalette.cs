using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>A model's palette as a 256 x 1 texture, and the voxel material that draws with it.</summary>
public static class VoxelPalette
{
    public const string ShaderName = "voxel";
    public const string InnerColorProperty = "_InnerColor";

    /// <summary>The texture coordinate of a colour index: the centre of its texel, never (0, 0).</summary>
    public static Vector2 UV(int colorIndex) => new((colorIndex + 0.5f) / VoxelModel.PaletteSize, 0.5f);

    public static Texture2D CreateTexture(Color[] palette)
    {
        var texture = new Texture2D(VoxelModel.PaletteSize, 1) { Name = "VoxelPalette", FilterMode = FilterMode.Point };
        texture.SetPixels(palette);
        texture.Apply();
        return texture;
    }

    /// <summary>A voxel material showing <paramref name="palette"/>, with <paramref name="innerColor"/> on faces cut through the model.</summary>
    public static Material CreateMaterial(string name, Color[] palette, Color innerColor)
    {
        var material = new Material(Shader.Find(ShaderName)) { Name = name };
        material.SetTexture(Material.MainTextureProperty, CreateTexture(palette));
        material.SetColor(InnerColorProperty, innerColor);
        return material;
    }
}
