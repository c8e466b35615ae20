/*
 * Turns the summaries of played levels into PNG files with ScottPlot. Write is the entry point: it
 * drops summaries whose file did not read, has Difficulty stack three panels comparing the
 * remaining levels, then has TopView draw one map per level, where RunPath adds the line of each
 * run. Both builders read level.Bot as non-null, so a level with a file must come with a bot run;
 * LevelLab.Check plays one for each file that reads. No state is kept between calls, only the
 * fixed colours that tie players and gate signs together across pictures.
 */
using System.Globalization;
using Game;
using ScottPlot;

namespace Tools;

/// <summary>
/// The lab's findings as pictures: "difficulty.png", how the fail rates, the length and the final number
/// run across the level list, and "track-NAME.png" for each level, a top view of its track (left of the
/// ball up, the run from left to right) with its gates, the players' paths, and where they died or fell.
/// </summary>
public static class LevelReport
{
    /// <summary>
    /// In percent, about 33.3, because the fail-rate bars it is drawn across are scaled by 100.
    /// </summary>
    private const double TargetFailShare = 100.0 / 3.0;

    private static readonly Color Careless = Color.FromHex("#e8892b");
    private static readonly Color RandomColor = Color.FromHex("#7a4fc9");
    private static readonly Color BotColor = Color.FromHex("#1f9e4a");
    private static readonly Color Grows = Color.FromHex("#1f9e4a");
    private static readonly Color Shrinks = Color.FromHex("#d03a3a");

    /// <summary>Writes the pictures of the levels that read into <paramref name="folder"/> and returns their paths.</summary>
    public static List<string> Write(string folder, IReadOnlyList<LevelSummary> levels)
    {
        Directory.CreateDirectory(folder);
        var readable = levels.Where(l => l.File is not null).ToList();
        var written = new List<string>();
        // Difficulty takes the maximum over the levels, which throws on an empty list, so nothing
        // may be drawn without a readable level. The folder has been created by then all the same.
        if (readable.Count == 0) return written;
        string chart = Path.Combine(folder, "difficulty.png");
        Difficulty(readable).SavePng(chart, 900, 1000);
        written.Add(chart);
        foreach (var level in readable)
        {
            string path = Path.Combine(folder, $"track-{level.Name}.png");
            TopView(level).SavePng(path, 1500, 420);
            written.Add(path);
        }
        return written;
    }

    private static Multiplot Difficulty(List<LevelSummary> levels)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(3);
        // Level i sits at x = i in all three panels, in the order the summaries were given; bars,
        // points and tick labels rely on it.
        double[] positions = Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray();
        string[] names = levels.Select(l => l.Name).ToArray();

        var fails = multiplot.GetPlot(0);
        var bars = new List<Bar>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Two bars share each level's slot. For level 2 they cover 1.61 to 1.99 and 2.01 to
            // 2.39, so they stand side by side without touching.
            bars.Add(new Bar { Position = i - 0.2, Value = 100 * levels[i].FailRate(LevelSteerer.Careless), Size = 0.38, FillColor = Careless });
            bars.Add(new Bar { Position = i + 0.2, Value = 100 * levels[i].FailRate(LevelSteerer.Random), Size = 0.38, FillColor = RandomColor });
        }
        fails.Add.Bars(bars);
        var third = fails.Add.HorizontalLine(TargetFailShare, 1.5f, Colors.Gray, LinePattern.Dashed);
        third.LegendText = "a third";
        fails.Legend.ManualItems.Add(new LegendItem { LabelText = "careless player", FillColor = Careless });
        fails.Legend.ManualItems.Add(new LegendItem { LabelText = "random player", FillColor = RandomColor });
        fails.ShowLegend(Alignment.UpperLeft);
        fails.Title("Fail rate (% of runs)");
        fails.Axes.SetLimitsY(0, 105);

        var length = multiplot.GetPlot(1);
        var time = length.Add.Scatter(positions, levels.Select(l => (double)l.Bot!.Seconds).ToArray(), BotColor);
        time.LineWidth = 2;
        time.MarkerSize = 9;
        length.Title("Length: the bot's time to the goal (s)");
        length.Axes.SetLimitsY(0, levels.Max(l => l.Bot!.Seconds) * 1.15);

        var final = multiplot.GetPlot(2);
        final.Add.Bars(levels.Select((l, i) => new Bar { Position = i, Value = l.Bot!.Final, FillColor = l.BotClears ? BotColor : Shrinks, Size = 0.6 }).ToList());
        final.Title("The bot's final number");
        // The extra 1 keeps the axis from having no height when the bot ends every level with 0.
        final.Axes.SetLimitsY(0, levels.Max(l => l.Bot!.Final) * 1.15 + 1);

        foreach (var plot in multiplot.GetPlots())
        {
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, names);
            // The same limits on each panel keep a level in one vertical line; three levels give
            // -0.6 to 2.6, room for the outer bars.
            plot.Axes.SetLimitsX(-0.6, levels.Count - 0.4);
        }
        return multiplot;
    }

    private static Plot TopView(LevelSummary level)
    {
        var file = level.File!;
        var plot = new Plot();
        var track = file.Track;
        var last = track[^1];
        // A piece of RunoutLength is appended beyond the last segment with its position and width.
        // It starts exactly at last.To, which is how the colour choice below tells it from the
        // track.
        foreach (var piece in track.Append(new LevelFile.TrackSegment { From = last.To, To = last.To + LevelBuilder.RunoutLength, X = last.X, Width = last.Width }))
        {
            // Drawn with x negated: the ball's left is up, as it is on a map read along the run.
            var r = plot.Add.Rectangle(piece.From, piece.To, -piece.X - piece.Width / 2, -piece.X + piece.Width / 2);
            r.FillColor = piece.From >= last.To ? Color.FromHex("#e4e4e4") : Color.FromHex("#c9ccd6");
            r.LineWidth = 0;
        }
        var goal = plot.Add.VerticalLine(file.Goal, 3, Colors.Black);
        goal.LegendText = "goal";

        // Drawn thin and translucent before the bot's path, so that overlapping runs stay readable
        // and the bot's thick line lies on top. Their legend entries are added by hand, one per
        // player instead of one per run.
        foreach (var run in level.Runs.Where(r => r.Steerer != LevelSteerer.Bot)) RunPath(plot, run, run.Steerer == LevelSteerer.Careless ? Careless : RandomColor, 1f, 0.45);
        if (level.Bot is { } bot) RunPath(plot, bot, BotColor, 3f, 1).LegendText = "bot";
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "careless", LineColor = Careless, LineWidth = 2 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "random", LineColor = RandomColor, LineWidth = 2 });

        for (int i = 0; i < file.Gates.Count; i++)
        {
            var pair = file.Gates[i];
            // Takes the first segment ending beyond the gate, so segments must be in running
            // order. With segments 0 to 20 and 20 to 40, a gate at 20 belongs to the second; one
            // past the end uses the last.
            var piece = track.FirstOrDefault(s => pair.Z < s.To) ?? last;
            foreach (var (sign, side) in new[] { (pair.Left, -1f), (pair.Right, 1f) })
            {
                if (sign is null) continue;
                // Each sign spans its half of the segment: at X 1 and width 6, left runs from -2
                // to 1 and right from 1 to 4.
                float from = piece.X + (side < 0 ? -piece.Width / 2 : 0f), to = piece.X + (side < 0 ? 0f : piece.Width / 2);
                // Only the first character decides the colour, so a sign must not be empty: "+10"
                // and "x2" count as growing, "-5" as shrinking.
                bool grows = sign[0] is '+' or 'x' or 'X' or '*';
                var line = plot.Add.Line(pair.Z, -from, pair.Z, -to);
                line.LineWidth = 4;
                line.LineColor = grows ? Grows : Shrinks;
                var text = plot.Add.Text(sign, pair.Z + 1.5, -(from + to) / 2);
                text.LabelFontSize = 15;
                text.LabelBold = true;
                text.LabelFontColor = grows ? Grows : Shrinks;
                text.LabelAlignment = Alignment.MiddleLeft;
            }
        }

        var died = level.Runs.Where(r => r.Outcome == LevelOutcome.Died).ToList();
        var fell = level.Runs.Where(r => r.Outcome == LevelOutcome.Fell).ToList();
        // Skipped at zero, so the legend shows no empty entry.
        if (died.Count > 0) plot.Add.Markers(died.Select(r => (double)r.EndZ).ToArray(), died.Select(r => (double)-r.EndX).ToArray(), MarkerShape.Eks, 12, Shrinks).LegendText = $"died ({died.Count})";
        if (fell.Count > 0) plot.Add.Markers(fell.Select(r => (double)r.EndZ).ToArray(), fell.Select(r => (double)-r.EndX).ToArray(), MarkerShape.FilledTriangleDown, 10, Colors.Black).LegendText = $"fell off ({fell.Count})";

        var b = level.Bot!;
        plot.Title(string.Create(CultureInfo.InvariantCulture,
            $"{level.Name}: the bot {(level.BotClears ? "clears it" : "fails")} in {b.Seconds:0.0} s with {b.Final}; careless players fail {100 * level.FailRate(LevelSteerer.Careless):0}%, random players {100 * level.FailRate(LevelSteerer.Random):0}%"));
        plot.XLabel("along the track (z)");
        plot.YLabel("across (left up)");
        // The farthest any segment reaches from the centre line, plus a margin: X -2 with width 6
        // reaches 5 and gives 6.5 on both sides.
        float half = track.Max(s => MathF.Abs(s.X) + s.Width / 2) + 1.5f;
        plot.Axes.SetLimits(track[0].From - 2, last.To + LevelBuilder.RunoutLength + 2, -half, half);
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    private static ScottPlot.Plottables.Scatter RunPath(Plot plot, LevelRun run, Color color, float width, double alpha)
    {
        // Path is a flat list of x, z pairs: 0, 0, 0.5, 2 makes two points, the second drawn at z
        // 2 and height -0.5.
        int n = run.Path.Length / 2;
        var zs = new double[n];
        var xs = new double[n];
        for (int i = 0; i < n; i++)
        {
            xs[i] = -run.Path[2 * i];
            zs[i] = run.Path[2 * i + 1];
        }
        var line = plot.Add.ScatterLine(zs, xs, color.WithAlpha(alpha));
        line.LineWidth = width;
        return line;
    }
}
