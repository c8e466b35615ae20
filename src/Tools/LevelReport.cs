namespace Tools;

public static class LevelReport
{
    public static IEnumerable<string> Write(string folder, IReadOnlyList<LevelSummary> levels) => [];
}
