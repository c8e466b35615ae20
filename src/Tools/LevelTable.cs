/*
 * Turns the lab's level summaries into plain text for the console. Format gathers all cells as
 * strings first, then measures the columns and pads, and appends what ProblemLines yields. Both
 * methods treat a null File as an unreadable level and otherwise need a bot run among the level's
 * runs, since they dereference Bot without a check.
 */
using System.Globalization;
using System.Text;

namespace Tools;

/// <summary>The lab's findings as a table of one row per level, then one line per problem found.</summary>
public static class LevelTable
{
    public static string Format(IReadOnlyList<LevelSummary> levels)
    {
        var rows = new List<string[]> { new[] { "level", "bot", "time", "final", "careless fail", "random fail", "gates most taken", "players fail at" } };
        foreach (var l in levels)
        {
            if (l.File is null)
            {
                // Eight cells like the header, blanks included: the width pass below indexes each
                // row by the header's columns.
                rows.Add([l.Name, "ERROR", "", "", "", "", "", ""]);
                continue;
            }
            var bot = l.Bot!;
            rows.Add(
            [
                l.Name,
                bot.Outcome == LevelOutcome.Cleared ? "clears" : bot.Outcome.ToString().ToLowerInvariant(),
                Invariant($"{bot.Seconds:0.0} s"),
                bot.Final.ToString(CultureInfo.InvariantCulture),
                Rate(l, LevelSteerer.Careless),
                Rate(l, LevelSteerer.Random),
                string.Join(" ", l.MostTaken().Select(t => t.Sign)),
                string.Join(", ", l.FailPlaces().Take(3).Select(p => $"{p.Where} ({p.Count})")),
            ]);
        }
        var widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var s = new StringBuilder();
        // Padding the last cell would leave trailing blanks, hence the trim.
        foreach (var row in rows) s.AppendLine(string.Join("  ", row.Select((cell, c) => cell.PadRight(widths[c]))).TrimEnd());
        foreach (var line in ProblemLines(levels)) s.AppendLine(line);
        return s.ToString();
    }

    /// <summary>One line per level that does not pass, naming its file and why.</summary>
    public static IEnumerable<string> ProblemLines(IReadOnlyList<LevelSummary> levels)
    {
        // A level can yield several lines: one for the bot, then one per distinct logged problem.
        foreach (var l in levels)
        {
            if (l.File is null)
            {
                yield return $"error: {l.Path}: {l.Problem}";
                continue;
            }
            var bot = l.Bot!;
            if (!l.BotClears)
                yield return $"error: {l.Path}: the bot does not clear it ({bot.Outcome.ToString().ToLowerInvariant()}" +
                             (bot.Outcome == LevelOutcome.Cleared ? "" : $" at {l.FailPlace(bot)}") + ")";
            foreach (var p in l.Problems) yield return $"error: {l.Path}: a run logged: {p}";
        }
    }

    private static string Rate(LevelSummary l, LevelSteerer steerer)
    {
        var (failed, runs) = l.Fails(steerer);
        // The divisor of at least 1 makes a level without such runs read "0/0 0%"; 1 failure in 4
        // reads "1/4 25%".
        return Invariant($"{failed}/{runs} {100.0 * failed / Math.Max(1, runs):0}%");
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
