using System.Globalization;
using System.Text.RegularExpressions;
using Rapsheet.Autoplay;
using Rapsheet.Data;
using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// How hard the arena levels are: both built-in players — the fighter, who stops to shoot, and the
/// runner, who only walks to the exit — play every arena level of the table with seeds 1 to 3, and
/// the table shows who won and with how much health. A hard level is one the runner loses and the
/// fighter leaves with little health; across a district and the campaign both should fall.
/// Optional arguments: the level numbers to play (all arena levels by default).
/// </summary>
internal static partial class DifficultyBench
{
    private const float Frame = 1f / 60f;
    private const float MaxSeconds = 180f;
    private static readonly ulong[] Seeds = { 1, 2, 3 };
    private static readonly AutoplayStyle[] Styles = { AutoplayStyle.Fighter, AutoplayStyle.Runner };

    private readonly record struct Outcome(bool Decided, bool Won, float Seconds, int Hp, int HpMax);

    public static int Run(string[] args)
    {
        var table = ArenaLevels();
        if (args.Length > 0)
        {
            var wanted = new HashSet<int>();
            foreach (var a in args)
            {
                if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    Console.Error.WriteLine($"difficulty: '{a}' is not a level number");
                    return 2;
                }
                wanted.Add(n);
            }
            table = table.Where(l => wanted.Contains(l.Level)).ToList();
        }
        if (table.Count == 0)
        {
            Console.Error.WriteLine("difficulty: no arena level to play");
            return 2;
        }

        Console.WriteLine("level alias district | fighter: seed 1, 2, 3 (result hp/max) | runner: seed 1, 2, 3");
        var perDistrict = new SortedDictionary<int, (double FighterHp, int FighterRuns, int FighterWins, int RunnerWins, int RunnerRuns)>();
        foreach (var l in table)
        {
            var cells = new List<string>();
            foreach (var style in Styles)
                foreach (var seed in Seeds)
                {
                    var o = Play(l.Level, style, seed);
                    cells.Add(Cell(o));
                    var d = perDistrict.GetValueOrDefault(l.Location);
                    if (style == AutoplayStyle.Fighter)
                    {
                        d.FighterRuns++;
                        if (o.Won) { d.FighterWins++; d.FighterHp += o.HpMax > 0 ? (double)o.Hp / o.HpMax : 0; }
                    }
                    else
                    {
                        d.RunnerRuns++;
                        if (o.Won) d.RunnerWins++;
                    }
                    perDistrict[l.Location] = d;
                }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{l.Level,5} {l.Alias,5} {l.Location,8} | {string.Join("  ", cells.Take(3)),-44} | {string.Join("  ", cells.Skip(3))}"));
        }

        Console.WriteLine();
        Console.WriteLine("district | fighter wins, mean hp left when won | runner wins");
        var summary = new List<string>();
        foreach (var (district, d) in perDistrict)
        {
            var meanHp = d.FighterWins > 0 ? 100 * d.FighterHp / d.FighterWins : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{district,8} | {d.FighterWins}/{d.FighterRuns}, {meanHp:F0}% | {d.RunnerWins}/{d.RunnerRuns}"));
            summary.Add(string.Create(CultureInfo.InvariantCulture,
                $"d{district}_fighter_wins={d.FighterWins}/{d.FighterRuns} d{district}_fighter_hp_pct={meanHp:F0} d{district}_runner_wins={d.RunnerWins}/{d.RunnerRuns}"));
        }
        Console.WriteLine("difficulty " + string.Join(" ", summary));
        return 0;
    }

    private static string Cell(Outcome o) =>
        !o.Decided ? "open   -/-"
        : string.Create(CultureInfo.InvariantCulture, $"{(o.Won ? "won " : "lost")} {o.Hp,3}/{o.HpMax}");

    /// <summary>The arena levels of the shipped table, read through a booted game.</summary>
    private static List<LevelSettings> ArenaLevels()
    {
        using var log = Log.Capture();
        return BenchWorlds.LevelTable().Where(l => l.Type == LevelSettings.LEVEL_TYPE.Archero).ToList();
    }

    /// <summary>One level, played from its first frame until it is decided (or three minutes of play pass).</summary>
    private static Outcome Play(int level, AutoplayStyle style, ulong seed)
    {
        // The game's chatter stays out of the table; its errors are shown after the run, once each.
        using var log = Log.Capture();
        try { return PlayQuietly(level, style, seed); }
        finally
        {
            foreach (var error in log.Errors.Distinct().Take(3))
                Console.Error.WriteLine($"level {level} {style} seed {seed}: {error}");
        }
    }

    private static Outcome PlayQuietly(int level, AutoplayStyle style, ulong seed)
    {
        var world = BenchWorlds.At(level, seed);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { }, style);
        for (var frame = 0; frame < MaxSeconds / Frame && player.Reports.Count == 0; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(Frame);
        }
        if (player.Reports.Count == 0) return default;
        var m = ReportLine().Match(player.Reports[0]);
        if (!m.Success) return default;
        return new Outcome(true, m.Groups[1].Value == "won", float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@" (won|lost) (\d+\.\d)s hp (\d+)/(\d+)$")]
    private static partial Regex ReportLine();
}
