using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// A GLSL 330 program given by a vertex and a fragment source, found by name in the content folder as
/// "shaders/NAME.vert.glsl" and "shaders/NAME.frag.glsl"; a line <c>#include "FILE"</c> in them brings in
/// FILE from the same folder (see <see cref="ShaderIncludes"/>). Uniforms whose names start with an underscore
/// are material properties: each draw sets them from the renderer's property block, else the material,
/// else the uniform's initialiser in the source; a vec4 array with a literal length (<c>uniform vec4 _Name[16];</c>)
/// is set from a property block's <see cref="MaterialPropertyBlock.SetVectorArray(int, ReadOnlySpan{Vector4})"/>
/// and reads as zeros where none is set. Other uniforms are the engine's own, set when a shader
/// declares them: matModel, matView, matProjection (column-vector matrices), cameraPosition (vec3),
/// lightDirection (vec3, the way the light travels), lightColor and ambientColor (vec4), matLight,
/// shadowMap and shadowParams (see lighting.glsl), receiveShadows (float) and _Time (vec4: t/20, t, 2t, 3t
/// in seconds of game time). Vertex inputs have fixed locations: 0 position, 1 uv0, 2 normal, 3 colour,
/// 4 tangent, 5 uv1, 6 bone indices, 7 bone weights, 8 uv2 and 9 uv3 (vec4), 11 instance colour,
/// 12..15 instance matrix (identity and white outside instanced draws).
/// Compiling happens in the window on first use; a source that fails to compile writes an error line
/// naming its file and its renderers are skipped.
/// </summary>
public sealed partial class Shader : Asset
{
    public const string DefaultName = "Lit";

    private static readonly Dictionary<string, Shader?> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal) { "_Time" };

    private readonly Dictionary<string, ShaderProperty> _byName = new(StringComparer.Ordinal);

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Where the sources came from, for error lines.</summary>
    public string VertexPath { get; }
    public string FragmentPath { get; }

    /// <summary>Material properties in declaration order (vertex source first).</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    private Shader(string name, string vertexSource, string fragmentSource, string vertexPath, string fragmentPath)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        VertexPath = vertexPath;
        FragmentPath = fragmentPath;
        var list = new List<ShaderProperty>();
        foreach (var source in new[] { vertexSource, fragmentSource })
        foreach (var p in ParseProperties(source))
            if (_byName.TryAdd(p.Name, p)) list.Add(p);
        Properties = list;
    }

    /// <summary>
    /// True when the vertex stage, and the shadow variant if there is one, place vertices by the instance
    /// matrix, so draws of one mesh and material can be sent as one instanced call.
    /// </summary>
    internal bool DrawsInstances => _drawsInstances ??= TakesInstanceMatrix(VertexSource)
        && (FindShadowVariant(this) is not { } variant || TakesInstanceMatrix(variant.VertexSource));

    private bool? _drawsInstances;

    private static bool TakesInstanceMatrix(string vertexSource) =>
        Regex.IsMatch(Comments().Replace(vertexSource, " "), @"\bin\s+mat4\s+instanceTransform\b");

    /// <summary>The lit default shader (vertex colour times "_Color", one directional light, shadows); null (with an error line) when its files cannot be read.</summary>
    public static Shader? Default => Find(DefaultName);

    /// <summary>The shader NAME from the content folder, loaded once; null (with an error line) when its files cannot be read.</summary>
    public static Shader? Find(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var shader = Load(name);
            Cache[name] = shader;
            // Worked out with the sources at hand, so that the first frame drawing with it does not read them again.
            _ = shader?.DrawsInstances;
            return shader;
        }
    }

    /// <summary>
    /// The shader that draws <paramref name="shader"/>'s meshes into the shadow map, when the content folder
    /// has one ("shaders/NAME_shadow.vert.glsl" and ".frag.glsl": a vertex stage that moves vertices, as the
    /// lit one does); null when the plain depth shader serves.
    /// </summary>
    public static Shader? FindShadowVariant(Shader shader)
    {
        var name = shader.Name + "_shadow";
        return File.Exists(ContentFolder.Resolve(Path.Combine("shaders", name + ".vert.glsl"))) ? Find(name) : null;
    }

    /// <summary>A shader built from code rather than files (not cached).</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource) =>
        new(name, vertexSource, fragmentSource, name + ".vert.glsl", name + ".frag.glsl");

    private static Shader? Load(string name)
    {
        var vs = ContentFolder.Resolve(Path.Combine("shaders", name + ".vert.glsl"));
        var fs = ContentFolder.Resolve(Path.Combine("shaders", name + ".frag.glsl"));
        string vertex, fragment;
        try
        {
            vertex = File.ReadAllText(vs);
            fragment = File.ReadAllText(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Shader] cannot read shader \"{name}\": {e.Message}");
            return null;
        }
        var vertexSource = ShaderIncludes.Expand(vertex, vs);
        var fragmentSource = ShaderIncludes.Expand(fragment, fs);
        return vertexSource is null || fragmentSource is null ? null : new Shader(name, vertexSource, fragmentSource, vs, fs);
    }

    /// <summary>
    /// The id of a property name: set and read values by id where it happens every frame, so the name is
    /// looked up once instead of at every use. Ids are the same for every shader and material.
    /// </summary>
    public static int PropertyToID(string name) => ShaderPropertyIds.Of(name);

    public bool HasProperty(string name) => _byName.ContainsKey(name);

    public bool TryGetProperty(string name, out ShaderProperty property) => _byName.TryGetValue(name, out property!);

    [GeneratedRegex(@"/\*.*?\*/|//[^\n]*", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(_\w+)\s*(?:\[\s*(\d+)\s*\])?\s*(?:=\s*([^;]+))?;")]
    private static partial Regex Uniform();

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex Number();

    private static IEnumerable<ShaderProperty> ParseProperties(string source)
    {
        var code = Comments().Replace(source, " ");
        foreach (Match m in Uniform().Matches(code))
        {
            var glsl = m.Groups[1].Value;
            var name = m.Groups[2].Value;
            if (EngineUniforms.Contains(name)) continue;
            if (m.Groups[3].Success)
            {
                // Only vec4 arrays are properties; a length of 0 or one too long for GLSL cannot compile anyway.
                if (glsl == "vec4" && int.TryParse(m.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int length) && length > 0)
                    yield return new ShaderProperty(name, ShaderPropertyType.VectorArray, glsl, Vector4.Zero, length);
                continue;
            }
            ShaderPropertyType? type = glsl switch
            {
                "float" or "int" => ShaderPropertyType.Float,
                "vec2" or "vec3" or "vec4" => ShaderPropertyType.Vector,
                "sampler2D" => ShaderPropertyType.Texture,
                _ => null,
            };
            if (type is null) continue;
            yield return new ShaderProperty(name, type.Value, glsl, ParseDefault(m.Groups[4].Value, type.Value));
        }
    }

    private static Vector4 ParseDefault(string initialiser, ShaderPropertyType type)
    {
        if (type == ShaderPropertyType.Texture) return Vector4.One;
        int open = initialiser.IndexOf('(');
        if (open >= 0) initialiser = initialiser[(open + 1)..];
        var numbers = Number().Matches(initialiser)
            .Select(n => float.Parse(n.Value, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        // The vecN(...) constructor with one argument fills every component with it.
        if (numbers.Length == 0) return Vector4.Zero;
        if (numbers.Length == 1) return type == ShaderPropertyType.Float ? new Vector4(numbers[0], 0, 0, 0) : new Vector4(numbers[0]);
        return new Vector4(numbers[0], numbers[1], numbers.Length > 2 ? numbers[2] : 0, numbers.Length > 3 ? numbers[3] : 0);
    }
}
