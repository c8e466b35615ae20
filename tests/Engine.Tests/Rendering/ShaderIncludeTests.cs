/*
 * Checks how Shader.Find expands #include lines and what it reports when it cannot. The
 * constructor points the process-wide content folder at a new temporary folder and Dispose puts
 * the old path back. Each test writes its files under shaders, looks the shader up by name, then
 * compares the expanded source or the single error in the log. Error cases announce the expected
 * "[Shader]" errors to the test world before the lookup.
 */
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Shaders whose sources include shared files, read from a temporary content folder.</summary>
[Collection(ProcessSettings.Name)]
public sealed class ShaderIncludeTests : IDisposable
{
    private const string Vertex = "#version 330\nvoid main() { gl_Position = vec4(0.0); }";

    /// <summary>
    /// Field initialisers run before the constructor body, so this saves the old path before it is
    /// replaced.
    /// </summary>
    private readonly string _previousContent = ContentFolder.Path;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shader-includes-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld _world = new();

    public ShaderIncludeTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "shaders"));
        ContentFolder.Path = _folder;
    }

    public void Dispose()
    {
        // The world goes first, while its content folder still exists; the path is restored before
        // the folder is deleted, so it never names a deleted one.
        _world.Dispose();
        ContentFolder.Path = _previousContent;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Writes the shader NAME (with a plain vertex stage unless given) and returns a name unique to this test run.</summary>
    private string WriteShader(string name, string fragment, string vertex = Vertex)
    {
        // The new Guid in each call keeps shaders from different tests apart, even when they pass
        // the same name.
        var unique = name + "_" + Guid.NewGuid().ToString("N");
        WriteFile(unique + ".vert.glsl", vertex);
        WriteFile(unique + ".frag.glsl", fragment);
        return unique;
    }

    private void WriteFile(string name, string text) => File.WriteAllText(Path.Combine(_folder, "shaders", name), text);

    private string ShaderPath(string file) => Path.Combine(_folder, "shaders", file);

    [Fact]
    public void An_include_stands_in_its_line_once_and_line_directives_keep_each_files_numbering()
    {
        WriteFile("common.glsl", "uniform float _Shared = 2.0;");
        WriteFile("light.glsl", "#include \"common.glsl\"\nfloat light() { return _Shared; }");
        var name = WriteShader("Includer", "#version 330\n#include \"light.glsl\"\n#include \"common.glsl\"\nout vec4 c;\nvoid main() { c = vec4(light()); }\n");

        var shader = Shader.Find(name);

        Assert.NotNull(shader);
        Assert.Equal(
            "#version 330\n" +
            "#line 1 1\n" +
            "#line 1 2\n" +
            "uniform float _Shared = 2.0;\n" +
            "#line 2 1\n" +
            "float light() { return _Shared; }\n" +
            "#line 3 0\n" +
            "\n" +
            "out vec4 c;\n" +
            "void main() { c = vec4(light()); }\n",
            shader.FragmentSource);
        Assert.Equal(Vertex, shader.VertexSource);
        // The uniform comes from a file included two levels down, so properties and their defaults
        // are read from the expanded source.
        Assert.Equal(["_Shared"], shader.Properties.Select(p => p.Name));
        Assert.Equal(2f, new Material(shader).GetFloat("_Shared"));
        _world.AssertNoErrors();
    }

    [Fact]
    public void A_missing_include_writes_an_error_line_naming_the_including_file_and_gives_no_shader()
    {
        _world.ExpectErrors("[Shader]");
        WriteFile("outer.glsl", "\n#include \"absent.glsl\"");
        var name = WriteShader("Missing", "#version 330\n#include \"outer.glsl\"\nvoid main() {}");

        Assert.Null(Shader.Find(name));

        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith($"[Shader] {ShaderPath("outer.glsl")} line 2: cannot include \"absent.glsl\": there is no ", error);
    }

    [Theory]
    [InlineData("self.glsl", "self.glsl", 1, "self.glsl", "{shader} -> self.glsl -> self.glsl")]
    [InlineData("a.glsl", "b.glsl", 2, "a.glsl", "{shader} -> a.glsl -> b.glsl -> a.glsl")]
    public void An_include_that_comes_back_round_to_itself_writes_an_error_line_naming_the_including_file(
        string included, string includer, int line, string again, string chain)
    {
        _world.ExpectErrors("[Shader]");
        WriteFile("self.glsl", "#include \"self.glsl\"");
        WriteFile("a.glsl", "#include \"b.glsl\"");
        WriteFile("b.glsl", "float b;\n#include \"a.glsl\"");
        var name = WriteShader("Recursive", $"#version 330\n#include \"{included}\"\nvoid main() {{}}");

        Assert.Null(Shader.Find(name));

        var error = Assert.Single(Log.Messages(LogLevel.Error));
        var expectedChain = chain.Replace("{shader}", name + ".frag.glsl", StringComparison.Ordinal);
        Assert.Equal($"[Shader] {ShaderPath(includer)} line {line}: cannot include \"{again}\": it includes itself ({expectedChain})", error);
    }

    [Fact]
    public void A_shader_that_includes_its_own_file_is_refused()
    {
        _world.ExpectErrors("[Shader]");
        // The name is built here and not by WriteShader because the file's own text has to contain
        // it.
        var name = "Selfish_" + Guid.NewGuid().ToString("N");
        WriteFile(name + ".vert.glsl", $"#version 330\n#include \"{name}.vert.glsl\"");
        // The fragment stage has no include, so the one error expected can only come from the
        // vertex file.
        WriteFile(name + ".frag.glsl", "#version 330\nvoid main() {}");

        Assert.Null(Shader.Find(name));

        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.Equal($"[Shader] {ShaderPath(name + ".vert.glsl")} line 2: cannot include \"{name}.vert.glsl\": it includes itself ({name}.vert.glsl -> {name}.vert.glsl)", error);
    }
}
