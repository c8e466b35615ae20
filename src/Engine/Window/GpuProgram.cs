using System.Numerics;
using System.Runtime.Intrinsics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>
/// A compiled <see cref="Shader"/>: the program, the locations of the engine's uniforms it declares and
/// one binding per material property. Texture properties take units 0, 1, 2... in declaration order; the
/// shadow map sits on <see cref="ShadowUnit"/>. A vec4 array is uploaded whole at every property change:
/// what a block does not cover reads as zeros, never as the previous draw's values.
/// </summary>
internal sealed unsafe class GpuProgram
{
    public const int ShadowUnit = 7;
    private const int GlVertexShader = 0x8B31;
    private const int GlFragmentShader = 0x8B30;

    private readonly record struct Binding(int Id, ShaderPropertyType Type, int Location, int UniformType, Vector4 Default, int Unit, int Length);

    private readonly Binding[] _bindings;
    // Room for the longest array property: the zeros of a missing array, or a short one padded with them.
    private readonly Vector4[] _arrayScratch;

    // The value each binding last sent: a program keeps its uniforms between draws, so unchanged ones are not sent again.
    private readonly Vector4?[] _sent;

    public uint Id { get; }
    public bool Failed => Id == 0;

    public readonly int Model, View, Projection, CameraPosition, LightDirection, LightColor, Ambient, LightMatrix,
        ShadowMap, ShadowParams, ReceiveShadows, Time, SkyTop, SkyHorizon;

    /// <summary>The view whose per-view uniforms this program holds.</summary>
    public int ViewStamp = -1;

    /// <summary>The view whose shadow-pass uniforms this program holds.</summary>
    public int ShadowStamp = -1;

    private float _receiveShadows = -1f;

    private GpuProgram(uint id, Shader shader)
    {
        Id = id;
        _bindings = Array.Empty<Binding>();
        _arrayScratch = Array.Empty<Vector4>();
        _sent = Array.Empty<Vector4?>();
        if (id == 0) return;
        Model = Loc("matModel");
        View = Loc("matView");
        Projection = Loc("matProjection");
        CameraPosition = Loc("cameraPosition");
        LightDirection = Loc("lightDirection");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambientColor");
        LightMatrix = Loc("matLight");
        ShadowMap = Loc("shadowMap");
        ShadowParams = Loc("shadowParams");
        ReceiveShadows = Loc("receiveShadows");
        Time = Loc("_Time");
        SkyTop = Loc("skyTop");
        SkyHorizon = Loc("skyHorizon");

        var list = new List<Binding>();
        int unit = 0;
        Rlgl.EnableShader(id);
        foreach (var p in shader.Properties)
        {
            int loc = Loc(p.Name);
            if (loc < 0) continue; // declared but optimised away
            int type = p.GlslType switch
            {
                "int" => (int)ShaderUniformDataType.Int,
                "float" => (int)ShaderUniformDataType.Float,
                "vec2" => (int)ShaderUniformDataType.Vec2,
                "vec3" => (int)ShaderUniformDataType.Vec3,
                "vec4" => (int)ShaderUniformDataType.Vec4,
                _ => (int)ShaderUniformDataType.Int,
            };
            int u = -1;
            if (p.Type == ShaderPropertyType.Texture)
            {
                u = unit++;
                SetInt(loc, u);
            }
            list.Add(new Binding(Shader.PropertyToID(p.Name), p.Type, loc, type, p.Default, u, p.ArrayLength));
        }
        if (ShadowMap >= 0) SetInt(ShadowMap, ShadowUnit);
        Rlgl.DisableShader();
        _bindings = list.ToArray();
        _arrayScratch = new Vector4[list.Count == 0 ? 0 : list.Max(b => b.Length)];
        _sent = new Vector4?[_bindings.Length];
    }

    /// <summary>Compiles and links; a failure writes an error line naming the file and gives a program that draws nothing.</summary>
    public static GpuProgram Compile(Shader shader)
    {
        uint vs = CompileStage(shader.VertexSource, GlVertexShader);
        uint fs = CompileStage(shader.FragmentSource, GlFragmentShader);
        if (vs == 0) Log.Error($"[Shader] {shader.Name}: failed to compile {shader.VertexPath}");
        if (fs == 0) Log.Error($"[Shader] {shader.Name}: failed to compile {shader.FragmentPath}");
        uint id = 0;
        if (vs != 0 && fs != 0)
        {
            id = Rlgl.LoadShaderProgram(vs, fs);
            if (id == 0) Log.Error($"[Shader] {shader.Name}: failed to link {shader.VertexPath} with {shader.FragmentPath}");
        }
        return new GpuProgram(id, shader);
    }

    private static uint CompileStage(string source, int type)
    {
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes) return Rlgl.CompileShader((sbyte*)p, type);
    }

    private int Loc(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(Id, (sbyte*)p);
    }

    /// <summary>Sets every material property from the block, else the material, else the source's default, and binds the textures.</summary>
    public void SetProperties(Material material, MaterialPropertyBlock? block, GpuTextures textures)
    {
        for (int i = 0; i < _bindings.Length; i++)
        {
            ref readonly var b = ref _bindings[i];
            bool found = PropertyResolver.TryResolve(b.Id, material, block, out var value);
            if (b.Type == ShaderPropertyType.Texture)
            {
                var texture = found ? value.Texture : null;
                Rlgl.ActiveTextureSlot(b.Unit);
                Rlgl.EnableTexture(texture is null ? textures.White : textures.Id(texture));
                continue;
            }
            if (b.Type == ShaderPropertyType.VectorArray)
            {
                SetArray(b, found ? value.Vectors : null);
                continue;
            }
            var vec = found ? value.Vector : b.Default;
            // Compared bit for bit, so a -0 or a NaN the material holds still reaches the shader as it is.
            if (_sent[i] is { } sent && sent.AsVector128().AsUInt32() == vec.AsVector128().AsUInt32()) continue;
            _sent[i] = vec;
            if (b.UniformType == (int)ShaderUniformDataType.Int) SetInt(b.Location, (int)vec.X);
            else Rlgl.SetUniform(b.Location, &vec, b.UniformType, 1);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetArray(in Binding b, Vector4[]? values)
    {
        ReadOnlySpan<Vector4> upload = values;
        if (upload.Length < b.Length)
        {
            var padded = _arrayScratch.AsSpan(0, b.Length);
            upload.CopyTo(padded);
            padded[upload.Length..].Clear();
            upload = padded;
        }
        fixed (Vector4* p = upload) Rlgl.SetUniform(b.Location, p, (int)ShaderUniformDataType.Vec4, b.Length);
    }

    /// <summary>Sets receiveShadows when it differs from what the program holds.</summary>
    public void SetReceiveShadows(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == _receiveShadows) return;
        _receiveShadows = v;
        SetFloat(ReceiveShadows, v);
    }

    public static void SetInt(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetVector(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVector3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>Sets a System.Numerics (row-vector) matrix as the column-vector matrix GLSL expects.</summary>
    public static void SetMatrix(int location, in Matrix4x4 m)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
    }
}
