using Engine;

namespace MeshVoxelization;

/// <summary>
/// Registers the prepared destructible props under "DestructibleVoxelMeshes/" + name. Each is prepared from
/// its model file on first load; a model file that is refused leaves an empty mesh (no parts) in its place.
/// </summary>
public static class VoxelContent
{
    /// <summary>The tag every prop part carries; contact and pointer code find parts by it.</summary>
    public const string PartsTagName = "VoxelParts";

    /// <summary>
    /// The layer of every prop part. Scenes make it ignore itself, so broken lumps land on the ground but
    /// pass through each other: a 200-part collapse then stays a few milliseconds a step instead of
    /// spiking when the lumps heap up.
    /// </summary>
    public const int PartsLayer = 9;
    public const string PartsLayerName = "VoxelParts";

    /// <summary>The layer of broken lumps, which collide with each other and with skeleton bodies.</summary>
    public const int DebrisLayer = 13;
    public const string DebrisLayerName = "VoxelDebris";

    public const string Wall = "Wall";
    public const string Pillar = "Pillar";
    public const string Crate = "Crate";

    private static readonly Material TrailMaterial = new(Shader.Find("Unlit"))
    {
        Name = "VoxelTrail",
        Transparent = true,
        DoubleSided = true,
        Color = Color.FromHex("#FFE9A8"),
    };

    /// <summary>Registers every prop once; later calls change nothing.</summary>
    public static void Register()
    {
        Layers.SetName(PartsLayer, PartsLayerName);
        Layers.SetName(DebrisLayer, DebrisLayerName);
        Register(Wall, "voxels/wall.vxt", maxPartVoxels: 8, hitPoint: 100f, Color.FromHex("#B9A58C"));
        Register(Pillar, "voxels/pillar.vox", maxPartVoxels: 12, hitPoint: 140f, Color.FromHex("#A39C8E"));
        Register(Crate, "voxels/crate.vox", maxPartVoxels: 16, hitPoint: 60f, Color.FromHex("#7B5533"));
    }

    /// <summary>The colour most of the model is made of.</summary>
    private static Color DominantColor(VoxelModel model)
    {
        var counts = new int[VoxelModel.PaletteSize];
        foreach (var v in model.Voxels) counts[v.ColorIndex]++;
        int best = Array.IndexOf(counts, counts.Max());
        return best > 0 ? model.Palette[best] : Color.Gray;
    }

    public static string ResourcePath(string name) => MeshVoxelization.DIR_NAME + "/" + name;

    private static void Register(string name, string file, int maxPartVoxels, float hitPoint, Color innerColor)
    {
        // Registering again would throw away a template already prepared.
        if (Resources.Exists(ResourcePath(name))) return;
        Resources.Register(ResourcePath(name), () =>
        {
            var model = VoxelModelLoader.Load(file) ?? new VoxelModel(name, 1, 1, 1);
            var settings = new VoxelPreparationSettings
            {
                MaxPartVoxels = maxPartVoxels,
                PartsAttributes = new DestructibleVoxelPartsAttributes
                {
                    TagName = PartsTagName,
                    LayerId = PartsLayer,
                    DestructedLayerId = DebrisLayer,
                    HitPoint = hitPoint,
                    // Short warm streaks behind flying lumps.
                    TrailMaterial = TrailMaterial,
                    TrailStartWidth = 0.16f,
                    TrailEndWidth = 0f,
                    TrailAliveTime = 0.25f,
                    TrailMinVertexPosition = 0.12f,
                },
                // A collapse scatters the lumps around the prop rather than across the scene.
                MeshAttributes = new DestructibleVoxelStaticMeshAttributes
                {
                    DeadDestructedForceRandomMin = 2f,
                    DeadDestructedForceRandomMax = 5f,
                    DeadDestructedTorqueBase = 1f,
                    DeadDestructedTorqueRandomMin = 1f,
                    DeadDestructedTorqueRandomMax = 3f,
                },
                DestructParticle = VoxelDebris.Create(name, DominantColor(model)),
            };
            var template = DestructibleVoxelMeshPreparer.Prepare(model, settings, VoxelPalette.CreateMaterial(name, model.Palette, innerColor));
            template.Name = name;
            return template;
        });
    }
}
