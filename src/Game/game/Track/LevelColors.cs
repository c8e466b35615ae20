using Engine;

namespace Game;

/// <summary>A level file's colours, read (a file that reached the builder has valid ones; a bad one falls back to grey).</summary>
public readonly record struct LevelColors(Color Track, Color Rail, Color Sea, Color SkyTop, Color SkyHorizon)
{
    public static LevelColors Of(LevelFile.LevelLook look) =>
        new(Read(look.Track), Read(look.Rail), Read(look.Sea), Read(look.SkyTop), Read(look.SkyHorizon));

    private static Color Read(string text) => LevelFileReader.TryParseColor(text, out var c) ? c : Color.Gray;
}
