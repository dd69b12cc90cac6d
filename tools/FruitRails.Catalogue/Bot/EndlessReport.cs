using System.Globalization;
using System.Text;
using FruitRails.Game.Replays;

namespace FruitRails.Catalogue.Bot;

/// <summary>Endless runs played by shooters from many seeds: the wave each reached, its score and the run's replay size.</summary>
public static class EndlessReport
{
    /// <summary>Game seconds after which a run still going is stopped and counted where it stands.</summary>
    public const float MaxSeconds = 1200f;

    public const string TableStart = "<!-- endless-table -->";
    public const string TableEnd = "<!-- /endless-table -->";

    public sealed record EndlessPlay(ulong Seed, int Wave, long Score, int BestChain, float Seconds, int ReplayBytes, bool Stopped);

    public sealed record Row(string Shooter, IReadOnlyList<EndlessPlay> Runs)
    {
        public double MedianWave => Median(Runs.Select(r => (double)r.Wave));

        public double MedianScore => Median(Runs.Select(r => (double)r.Score));
    }

    /// <summary>One run of the endless scene from <paramref name="seed"/>, pressed by <paramref name="shooter"/>.</summary>
    public static EndlessPlay Play(ulong seed, IShooter shooter, string? streamingAssets = null)
    {
        ArgumentNullException.ThrowIfNull(shooter);
        // a player who has passed level 10 plays with the aim assist off unless chosen
        using var session = new LevelSession(-1, streamingAssets, seed, aimAssist: false, endless: true);
        var run = session.Endless!;
        PlayOut(session, shooter);
        int bytes = ReplayChannel.Of(session.Runtime).LastRun is { } replay ? ReplayFile.Write(replay).Length : 0;
        return new EndlessPlay(seed, run.WaveNumber, session.Controller.getGotScore(), run.BestChain, session.Elapsed, bytes, !run.Over);
    }

    /// <summary>Presses as <paramref name="shooter"/> decides until the endless run is over or <see cref="MaxSeconds"/> have passed.</summary>
    public static void PlayOut(LevelSession session, IShooter shooter)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(shooter);
        while (!session.Endless!.Over && session.Elapsed < MaxSeconds)
        {
            if (shooter.Decide(session) is { } point)
            {
                session.Tap(point);
            }
            else
            {
                session.Step();
            }
        }
    }

    public static IReadOnlyList<Row> Run(int seeds, string? streamingAssets = null)
    {
        var shooters = new (string Name, Func<int, IShooter> Make)[]
        {
            ("random shooter", s => new RandomShooter(s)),
            ("human-like shooter (120 ms reaction)", s => new HumanShooter(s)),
        };
        var rows = new List<Row>();
        foreach ((string name, Func<int, IShooter> make) in shooters)
        {
            var runs = new EndlessPlay[seeds];
            Parallel.For(0, seeds, i => runs[i] = Play(SeedOf(i), make(i + 1), streamingAssets));
            rows.Add(new Row(name, runs));
        }
        return rows;
    }

    /// <summary>The run seeds: fixed, so the table is played again alike.</summary>
    public static ulong SeedOf(int i) => 0x5EED0000UL + (ulong)(i * 7919);

    public static string Table(IReadOnlyList<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var sb = new StringBuilder();
        sb.Append("| shooter | runs | median wave | waves (min–max) | waves per run | median score | median seconds | largest replay (bytes) |\n");
        sb.Append("|---|---|---|---|---|---|---|---|\n");
        foreach (Row row in rows)
        {
            sb.Append(CultureInfo.InvariantCulture, $"| {row.Shooter} | {row.Runs.Count} | {row.MedianWave:0.#} | {row.Runs.Min(r => r.Wave)}–{row.Runs.Max(r => r.Wave)} | ");
            sb.Append(string.Join(" ", row.Runs.Select(r => r.Wave.ToString(CultureInfo.InvariantCulture) + (r.Stopped ? "+" : ""))));
            sb.Append(CultureInfo.InvariantCulture, $" | {row.MedianScore:0} | {Median(row.Runs.Select(r => (double)r.Seconds)):0} | {row.Runs.Max(r => r.ReplayBytes)} |\n");
        }
        return sb.ToString();
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = [.. values.Order()];
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }
}
