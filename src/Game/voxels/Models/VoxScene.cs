using Engine;

namespace MeshVoxelization;

/// <summary>
/// What a MagicaVoxel .vox file holds: its models (in the file's coordinates, z up), the palette and the
/// scene that places them. The scene is a tree of transform ("nTRN"), group ("nGRP") and shape ("nSHP")
/// nodes from node 0; transforms and shapes may change from one animation frame to the next. A file
/// without a scene is the older animation form: model i is frame i. A model is placed about its centre:
/// its voxel v lands at R (v - size / 2) + t, rounding the half size down, as MagicaVoxel itself does.
/// </summary>
public sealed class VoxScene
{
    internal sealed record Model(int SizeX, int SizeY, int SizeZ, (byte X, byte Y, byte Z, byte Color)[] Voxels);

    /// <summary>A transform node's placement from a frame on.</summary>
    internal readonly record struct Key(int Frame, VoxTransform Transform);

    internal abstract record Node;
    internal sealed record TransformNode(string Name, bool Hidden, int Child, int Layer, Key[] Keys) : Node;
    internal sealed record GroupNode(int[] Children) : Node;
    /// <summary>The models of a shape, each shown from its frame on.</summary>
    internal sealed record ShapeNode((int Model, int Frame)[] Models) : Node;

    private const int MaxDepth = 64;

    private readonly List<Model> _models;
    private readonly Dictionary<int, Node> _nodes;
    private readonly HashSet<int> _hiddenLayers;

    internal VoxScene(List<Model> models, Color[] palette, Dictionary<int, Node> nodes, HashSet<int> hiddenLayers)
    {
        _models = models;
        Palette = palette;
        _nodes = nodes;
        _hiddenLayers = hiddenLayers;
        int last = 0;
        foreach (var node in nodes.Values)
        {
            if (node is TransformNode t) foreach (var k in t.Keys) last = Math.Max(last, k.Frame);
            if (node is ShapeNode s) foreach (var m in s.Models) last = Math.Max(last, m.Frame);
        }
        FrameCount = HasSceneGraph ? last + 1 : models.Count;
    }

    public int ModelCount => _models.Count;

    /// <summary>Frames of the file's animation: 1 for a still scene.</summary>
    public int FrameCount { get; }

    public bool HasSceneGraph => _nodes.Count > 0;

    /// <summary>Index 0 is empty; entries 1 to 255 are the file's palette (or MagicaVoxel's default).</summary>
    public Color[] Palette { get; }

    /// <summary>The visible models at <paramref name="frame"/>, placed as the scene places them (empty for a frame the file does not have).</summary>
    public List<VoxInstance> Instances(int frame)
    {
        var result = new List<VoxInstance>();
        if (frame < 0 || frame >= FrameCount) return result;
        if (!HasSceneGraph) result.Add(new VoxInstance("", frame, VoxTransform.Identity));
        else Collect(0, VoxTransform.Identity, "", frame, result);
        return result;
    }

    /// <summary>Every model visible at <paramref name="frame"/>, in its place, merged into one model (later models win where two overlap).</summary>
    public bool TryMerge(string name, int frame, out VoxelModel? model, out string error)
    {
        if (frame < 0 || frame >= FrameCount)
        {
            model = null;
            error = $"it has no frame {frame} (frames 0 to {FrameCount - 1})";
            return false;
        }
        return TryBuild(name, Instances(frame), out model, out error);
    }

    /// <summary>The objects of the scene named <paramref name="objectName"/> (their transform nodes' "_name"), in their places.</summary>
    public bool TryObject(string objectName, int frame, out VoxelModel? model, out string error)
    {
        var named = Instances(frame).FindAll(i => i.Name == objectName);
        if (named.Count == 0)
        {
            model = null;
            error = $"it has no object named \"{objectName}\" at frame {frame}";
            return false;
        }
        return TryBuild(objectName, named, out model, out error);
    }

    /// <summary>Model <paramref name="index"/> of the file in its own box, unplaced.</summary>
    public bool TryModel(int index, string name, out VoxelModel? model, out string error)
    {
        if (index < 0 || index >= _models.Count)
        {
            model = null;
            error = $"it has no model {index} ({_models.Count} models)";
            return false;
        }
        return TryBuild(name, [new VoxInstance("", index, VoxTransform.Identity)], out model, out error);
    }

    private void Collect(int id, VoxTransform parent, string name, int frame, List<VoxInstance> result)
    {
        // The reader has checked that every node exists and the tree has no cycles.
        switch (_nodes[id])
        {
            case TransformNode t:
                if (t.Hidden || _hiddenLayers.Contains(t.Layer)) return;
                var key = t.Keys[0];
                foreach (var k in t.Keys) if (k.Frame <= frame && k.Frame >= key.Frame) key = k;
                Collect(t.Child, key.Transform.Then(parent), t.Name, frame, result);
                break;
            case GroupNode g:
                foreach (var child in g.Children) Collect(child, parent, name, frame, result);
                break;
            case ShapeNode s:
                var shown = s.Models[0];
                foreach (var m in s.Models) if (m.Frame <= frame && m.Frame >= shown.Frame) shown = m;
                result.Add(new VoxInstance(name, shown.Model, parent));
                break;
        }
    }

    /// <summary>Checks that the scene is a tree of known nodes from node 0 that reaches only known models; "" when it is.</summary>
    internal string Validate()
    {
        if (!HasSceneGraph) return "";
        if (!_nodes.ContainsKey(0)) return "its scene has no root node 0";
        var seen = new HashSet<int>();
        return Visit(0, 0);

        string Visit(int id, int depth)
        {
            if (!_nodes.TryGetValue(id, out var node)) return $"its scene refers to node {id}, which it does not hold";
            if (!seen.Add(id) || depth > MaxDepth) return $"its scene reaches node {id} twice or nests deeper than {MaxDepth}";
            switch (node)
            {
                case TransformNode t:
                    return Visit(t.Child, depth + 1);
                case GroupNode g:
                    foreach (var c in g.Children)
                        if (Visit(c, depth + 1) is { Length: > 0 } e) return e;
                    return "";
                case ShapeNode s:
                    foreach (var (m, _) in s.Models)
                        if (m < 0 || m >= _models.Count) return $"shape node {id} shows model {m}, but the file holds {_models.Count}";
                    return "";
            }
            return "";
        }
    }

    private bool TryBuild(string name, List<VoxInstance> instances, out VoxelModel? model, out string error)
    {
        model = null;
        if (instances.Count == 0)
        {
            error = "no model of its scene is visible";
            return false;
        }
        var min = new VoxelCoord(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new VoxelCoord(int.MinValue, int.MinValue, int.MinValue);
        foreach (var i in instances)
        {
            var m = _models[i.ModelIndex];
            var pivot = Pivot(m);
            var a = i.Transform.Apply(new VoxelCoord(-pivot.X, -pivot.Y, -pivot.Z));
            var b = i.Transform.Apply(new VoxelCoord(m.SizeX - 1 - pivot.X, m.SizeY - 1 - pivot.Y, m.SizeZ - 1 - pivot.Z));
            min = VoxelCoord.Min(min, VoxelCoord.Min(a, b));
            max = VoxelCoord.Max(max, VoxelCoord.Max(a, b));
        }
        long sx = (long)max.X - min.X + 1, sy = (long)max.Y - min.Y + 1, sz = (long)max.Z - min.Z + 1;
        if (sx > VoxelModel.MaxSize || sy > VoxelModel.MaxSize || sz > VoxelModel.MaxSize)
        {
            error = $"its scene spans {sx} x {sy} x {sz} voxels, more than {VoxelModel.MaxSize} a side";
            return false;
        }
        // The file is z up: its (x, y, z) is our (x, z, y).
        var result = new VoxelModel(name, (int)sx, (int)sz, (int)sy);
        Palette.CopyTo(result.Palette, 0);
        var cells = new Dictionary<VoxelCoord, int>();
        foreach (var i in instances)
        {
            var m = _models[i.ModelIndex];
            var pivot = Pivot(m);
            foreach (var (x, y, z, color) in m.Voxels)
            {
                var p = i.Transform.Apply(new VoxelCoord(x - pivot.X, y - pivot.Y, z - pivot.Z));
                var c = new VoxelCoord(p.X - min.X, p.Z - min.Z, p.Y - min.Y);
                if (cells.TryGetValue(c, out int at)) result.Voxels[at] = new ColoredVoxel(c, color);
                else
                {
                    cells[c] = result.Voxels.Count;
                    result.Voxels.Add(new ColoredVoxel(c, color));
                }
            }
        }
        model = result;
        error = "";
        return true;
    }

    private static VoxelCoord Pivot(Model m) => new(m.SizeX / 2, m.SizeY / 2, m.SizeZ / 2);
}
