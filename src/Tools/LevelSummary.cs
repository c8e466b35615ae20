using Game;

namespace Tools;

/// <summary>
/// What the lab found for one level file: whether the file reads, how the bot played it, how often the
/// careless and the random players failed, the gate most taken at each pair, and where players failed.
/// </summary>
public sealed class LevelSummary
{
    public required string Name { get; init; }
    public required string Path { get; init; }

    /// <summary>Null when the file does not read (see <see cref="Problem"/>).</summary>
    public LevelFile? File { get; init; }

    public string Problem { get; init; } = "";
    public IReadOnlyList<LevelRun> Runs { get; init; } = [];

    public LevelRun? Bot => Runs.FirstOrDefault(r => r.Steerer == LevelSteerer.Bot);

    public bool BotClears => Bot is { Outcome: LevelOutcome.Cleared };

    /// <summary>The file reads, the bot clears it, and no run logged a problem.</summary>
    public bool Passes => File is not null && BotClears && Problems.Count == 0;

    public IReadOnlyList<string> Problems => Runs.SelectMany(r => r.Problems).Distinct().ToList();

    public (int Failed, int Runs) Fails(LevelSteerer steerer)
    {
        var runs = Runs.Where(r => r.Steerer == steerer).ToList();
        return (runs.Count(r => r.Failed), runs.Count);
    }

    public double FailRate(LevelSteerer steerer)
    {
        var (failed, runs) = Fails(steerer);
        return runs == 0 ? 0 : (double)failed / runs;
    }

    /// <summary>The sign of the gate at <paramref name="pair"/>, <paramref name="side"/> 0 left or 1 right; "none" for a missing one.</summary>
    public string Sign(int pair, int side)
    {
        var p = File!.Gates[pair];
        return (side == 0 ? p.Left : p.Right) ?? "none";
    }

    /// <summary>At each pair, the gate the careless and random players took most often, and the share of them that took it.</summary>
    public IReadOnlyList<(string Sign, double Share)> MostTaken()
    {
        var players = Players().ToList();
        var result = new List<(string, double)>();
        for (int pair = 0; pair < (File?.Gates.Count ?? 0); pair++)
        {
            int reached = players.Count(r => r.Gates[pair] >= 0);
            if (reached == 0)
            {
                result.Add(("-", 0));
                continue;
            }
            int left = players.Count(r => r.Gates[pair] == 0), right = reached - left;
            result.Add(left >= right ? (Sign(pair, 0), (double)left / reached) : (Sign(pair, 1), (double)right / reached));
        }
        return result;
    }

    /// <summary>Where the careless and random players failed, most common first: a pair's gate, or the piece of track they fell off.</summary>
    public IReadOnlyList<(string Where, int Count)> FailPlaces() =>
        Players().Where(r => r.Failed).GroupBy(FailPlace).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Count())).ToList();

    public string FailPlace(LevelRun run) => run.Outcome switch
    {
        LevelOutcome.Died when run.DiedAtPair >= 0 => $"pair {run.DiedAtPair + 1} {Sign(run.DiedAtPair, run.Gates[run.DiedAtPair])}",
        LevelOutcome.Fell => "fell " + Stretch(run.EndZ),
        LevelOutcome.Stuck => "stuck",
        _ => "died",
    };

    /// <summary>The stretch between two pairs that <paramref name="z"/> lies in: "before pair 3", or "after the last pair".</summary>
    private string Stretch(float z)
    {
        int next = File!.Gates.FindIndex(g => z < g.Z);
        return next < 0 ? "after the last pair" : $"before pair {next + 1}";
    }

    private IEnumerable<LevelRun> Players() => Runs.Where(r => r.Steerer != LevelSteerer.Bot);
}
