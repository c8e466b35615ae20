using Engine;
using static Game.Constants;

namespace Game;

/// <summary>The materials each gate operation is shown with, shared by every gate.</summary>
public sealed class GatePresetScriptableObject : Asset
{
    public sealed class GatePreset
    {
        public CalculateType CalculateType;
        public Material? InnerMaterial;
        public Material? SideMaterial;
    }

    private List<GatePreset> _gatePresets = new();

    public List<GatePreset> GatePresets => _gatePresets;

    /// <summary>The first preset for <paramref name="calculateType"/>, or null.</summary>
    public GatePreset? GetGatePreset(CalculateType calculateType)
    {
        foreach (var preset in _gatePresets)
            if (preset.CalculateType == calculateType) return preset;
        return null;
    }
}
