using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>Maps each team colouring to the assets that dress a character in it.</summary>
public sealed class CharacterColoringPresetScriptableObject : Asset
{
    /// <summary>The assets of one colouring.</summary>
    public sealed class CharacterColoringPreset
    {
        public Constants.CharacterColorings Coloring;
        /// <summary>Skin of the voxel parts, handed to the character as its skin material.</summary>
        public Material? DestructibleVoxelPartsMaterial;
        public DestructibleVoxelParticle? DestructibleVoxelParticle;
        public DestructibleVoxelProxyBlock? HeadVoxelProxyBlockPrefab;
        public Color NameInnerColor;
        public Color NameOuterColor;
    }

    private List<CharacterColoringPreset> _characterColoringPresets = new();

    public List<CharacterColoringPreset> CharacterColoringPresets => _characterColoringPresets;

    /// <summary>The first preset of <paramref name="colorings"/>, or null when none has it.</summary>
    public CharacterColoringPreset? GetCharacterColoringPreset(Constants.CharacterColorings colorings)
    {
        foreach (var preset in _characterColoringPresets)
            if (preset.Coloring == colorings) return preset;
        return null;
    }
}
