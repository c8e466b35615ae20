using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using static Game.Constants;

namespace Game;

/// <summary>Reads and checks level files; a refused file is reported with its name and the first problem found.</summary>
public static class LevelFileReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt member would otherwise be dropped in silence and the designer left wondering.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// Farthest a level may reach from the origin, and its longest length, in world units: far beyond any
    /// track, and well within what the physics can simulate and floats keep exact enough to play on.
    /// </summary>
    public const float MaxDistance = 100_000f;

    public const float MaxForwardSpeed = 1_000f;

    // Counts: well beyond any level we ship (at most 6 track pieces, 9 gate pairs, 3 crowds of 100, 3 enemies),
    // and low enough that a level holding all of them at once still builds in a moment and plays in real time.
    public const int MaxTrackPieces = 100;
    public const int MaxGatePairs = 100;
    public const int MaxCrowds = 20;
    public const int MaxCrowdCount = 300;
    public const int MaxRunners = 1_000;
    public const int MaxEnemies = 12;

    /// <summary>A ball starting above this is wider than the track and bounces off the level at once.</summary>
    public const int MaxInitialScore = 500;

    /// <summary>Largest number a gate adds or subtracts, and largest it multiplies or divides by.</summary>
    public const int MaxGateAddend = 500;
    public const int MaxGateFactor = 10;

    /// <summary>The level in <paramref name="json"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static LevelFile? Read(string json, out string problem)
    {
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        if (file is null)
        {
            problem = "the file holds null instead of a level";
            return null;
        }
        problem = Check(file);
        return problem.Length == 0 ? file : null;
    }

    /// <summary>Parses a gate sign such as "+10", "-5", "x2" or "/2".</summary>
    public static bool TryParseGate(string text, out CalculateType calculateType, out int number)
    {
        calculateType = CalculateType.Add;
        number = 0;
        text = text.Trim();
        if (text.Length < 2) return false;
        switch (text[0])
        {
            case '+': calculateType = CalculateType.Add; break;
            case '-': calculateType = CalculateType.Subtract; break;
            case 'x' or 'X' or '*' or '×': calculateType = CalculateType.Multiply; break;
            case '/' or '÷': calculateType = CalculateType.Divide; break;
            default: return false;
        }
        return int.TryParse(text.AsSpan(1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    private static string Check(LevelFile f)
    {
        if (!(f.ForwardSpeed > 0f)) return $"forwardSpeed must be above 0, got {Num(f.ForwardSpeed)}";
        if (f.ForwardSpeed > MaxForwardSpeed) return $"forwardSpeed must be at most {Num(MaxForwardSpeed)}, got {Num(f.ForwardSpeed)}";
        if (f.InitialScore is < 1 or > MaxInitialScore) return $"initialScore must lie in 1..{MaxInitialScore}, got {f.InitialScore}";
        if (f.Track.Count == 0) return "track needs at least one piece";
        var tooMany = TooMany("track pieces", f.Track.Count, MaxTrackPieces) ?? TooMany("gate pairs", f.Gates.Count, MaxGatePairs) ??
                      TooMany("crowds", f.Crowds.Count, MaxCrowds) ?? TooMany("enemies", f.Enemies.Count, MaxEnemies);
        if (tooMany is not null) return tooMany;
        for (int i = 0; i < f.Track.Count; i++)
        {
            var s = f.Track[i];
            if (!(s.To > s.From)) return $"track[{i}]: 'to' ({Num(s.To)}) must be beyond 'from' ({Num(s.From)})";
            if (!(s.Width > 0f)) return $"track[{i}]: width must be above 0, got {Num(s.Width)}";
            if (Beyond(s.From) || Beyond(s.To) || Beyond(s.X) || s.Width > MaxDistance)
                return $"track[{i}]: from, to, x and width must lie within {Num(MaxDistance)} of 0";
            if (s.Edge is not (LevelFile.RailEdge or LevelFile.OpenEdge))
                return $"track[{i}]: edge must be '{LevelFile.RailEdge}' or '{LevelFile.OpenEdge}', got '{s.Edge}'";
            if (i > 0 && s.From != f.Track[i - 1].To)
                return $"track[{i}]: starts at {Num(s.From)} but track[{i - 1}] ends at {Num(f.Track[i - 1].To)}; pieces must join";
        }
        float start = f.Track[0].From, end = f.Track[^1].To;
        if (!(f.Goal > start + 10f && f.Goal <= end)) return $"goal ({Num(f.Goal)}) must lie on the track, at least 10 past its start ({Num(start)}) and at most at its end ({Num(end)})";
        float previous = float.NegativeInfinity;
        for (int i = 0; i < f.Gates.Count; i++)
        {
            var g = f.Gates[i];
            if (!(g.Z > start + 5f && g.Z < f.Goal)) return $"gates[{i}]: z ({Num(g.Z)}) must lie between the start (+5) and the goal";
            if (!(g.Z > previous)) return $"gates[{i}]: z ({Num(g.Z)}) must be beyond the pair before it";
            previous = g.Z;
            if (g.Left is null && g.Right is null) return $"gates[{i}]: needs a left or a right gate";
            foreach (var (side, text) in new[] { ("left", g.Left), ("right", g.Right) })
            {
                if (text is null) continue;
                if (!TryParseGate(text, out var type, out int number)) return $"gates[{i}].{side}: '{text}' is not a gate such as +10, -5, x2 or /2";
                int max = type is CalculateType.Add or CalculateType.Subtract ? MaxGateAddend : MaxGateFactor;
                if (number is < 0 || number > max) return $"gates[{i}].{side}: the number of '{text}' must lie in 0..{max}";
            }
        }
        for (int i = 0; i < f.Crowds.Count; i++)
        {
            var c = f.Crowds[i];
            if (c.Position.Length != 3) return $"crowds[{i}]: position needs three numbers [x, y, z]";
            if (c.Size.Length != 2) return $"crowds[{i}]: size needs two numbers [across, along]";
            if (c.Count < 1) return $"crowds[{i}]: count must be at least 1";
            if (c.Count > MaxCrowdCount) return $"crowds[{i}]: count must be at most {MaxCrowdCount}, got {c.Count}";
            if (c.Position.Any(Beyond) || c.Size.Any(v => !(v > 0f) || v > MaxDistance))
                return $"crowds[{i}]: position must lie within {Num(MaxDistance)} of 0 and size must be above 0 and at most {Num(MaxDistance)}";
        }
        long runners = f.Crowds.Sum(c => (long)c.Count);
        if (runners > MaxRunners) return $"the crowds hold {runners} runners in all; at most {MaxRunners}";
        for (int i = 0; i < f.Enemies.Count; i++)
        {
            var e = f.Enemies[i];
            if (e.Position.Length != 3) return $"enemies[{i}]: position needs three numbers [x, y, z]";
            if (e.Position.Any(Beyond)) return $"enemies[{i}]: position must lie within {Num(MaxDistance)} of 0";
        }
        return CheckLook(f.Look);
    }

    private static string CheckLook(LevelFile.LevelLook look)
    {
        foreach (var (name, value) in new[] { ("track", look.Track), ("rail", look.Rail), ("sea", look.Sea), ("skyTop", look.SkyTop), ("skyHorizon", look.SkyHorizon) })
            if (!TryParseColor(value, out _)) return $"look.{name}: '{value}' is not a colour written #RRGGBB";
        if (!LevelFile.SceneryKinds.Contains(look.Scenery))
            return $"look.scenery must be one of {string.Join(", ", LevelFile.SceneryKinds)}, got '{look.Scenery}'";
        return "";
    }

    private static string? TooMany(string what, int count, int max) => count > max ? $"{count} {what}; at most {max}" : null;

    /// <summary>Parses a colour written "#RRGGBB".</summary>
    public static bool TryParseColor(string text, out Engine.Color color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return false;
        color = Engine.Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    private static bool Beyond(float v) => !(MathF.Abs(v) <= MaxDistance);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
