using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Expands the lines <c>#include "FILE"</c> of a shader source with FILE from the shader's own folder (the
/// content folder's "shaders"), so code shared by several shaders is written once. A file goes in at its
/// first include only, so included files may include what they need without doubling it. "#line"
/// directives keep compile errors on the lines of their own files: source string 0 is the shader's file,
/// 1, 2, ... the included files in the order they first appear.
/// </summary>
internal static partial class ShaderIncludes
{
    [GeneratedRegex(@"^\s*#\s*include\s+""([^""]+)""\s*$")]
    private static partial Regex Include();

    /// <summary>
    /// The source read from PATH with its includes expanded; null, with an error line naming the including
    /// file and the include, when an included file is missing or unreadable or includes itself.
    /// </summary>
    public static string? Expand(string source, string path)
    {
        var expansion = new Expansion(Path.GetDirectoryName(Path.GetFullPath(path))!);
        expansion.Open.Add(Path.GetFullPath(path));
        return expansion.Append(source, path, 0) ? expansion.Output.ToString() : null;
    }

    private sealed class Expansion(string folder)
    {
        public readonly StringBuilder Output = new();
        /// <summary>The files being expanded, outermost first.</summary>
        public readonly List<string> Open = [];
        private readonly List<string> _included = [];

        public bool Append(string source, string path, int sourceNumber)
        {
            var lines = source.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                if (i > 0) Output.Append('\n');
                var include = Include().Match(lines[i]);
                if (!include.Success)
                {
                    Output.Append(lines[i]);
                    continue;
                }
                var name = include.Groups[1].Value;
                var target = Path.GetFullPath(Path.Combine(folder, name));
                if (Open.Contains(target))
                {
                    var chain = string.Join(" -> ", Open.Select(Path.GetFileName).Append(name));
                    Log.Error($"[Shader] {path} line {i + 1}: cannot include \"{name}\": it includes itself ({chain})");
                    return false;
                }
                if (_included.Contains(target)) continue; // already in; the line stays, empty
                string text;
                try
                {
                    text = File.ReadAllText(target);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    var problem = File.Exists(target) ? e.Message : "there is no " + target;
                    Log.Error($"[Shader] {path} line {i + 1}: cannot include \"{name}\": {problem}");
                    return false;
                }
                _included.Add(target);
                Output.Append("#line 1 ").Append(_included.Count).Append('\n');
                Open.Add(target);
                if (!Append(text, target, _included.Count)) return false;
                Open.RemoveAt(Open.Count - 1);
                Output.Append("\n#line ").Append(i + 2).Append(' ').Append(sourceNumber);
            }
            return true;
        }
    }
}
