using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Rapsheet.Autoplay;
using Rapsheet.Data;
using Rapsheet.Engine;
using Rapsheet.Engine.Templates;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// Damages the player's store and the game's content in every way that happens to files — cut off,
/// a byte flipped, a field or key taken out, renamed or repeated — and counts what became of each:
/// <list type="bullet">
/// <item>a crash: an exception out of the frame loop, or one a component hook caught and logged;</item>
/// <item>for the store, a silent progress loss: the level or a counter came back lower with no message;</item>
/// <item>for content, a silent change of play: the autoplay player's run from the menu differs from the
/// undamaged run (fighters' positions and health, the tables read, the store at the end) with nothing
/// said — no error screen, no error or warning in the log.</item>
/// </list>
/// A damage that leaves every name in place and only turns one number into another is a different
/// design, not a broken file: those are counted apart as value changes. Every case that is a crash or
/// silent is printed. <c>damage [--cases N] [--seed S] [--frames F]</c>.
/// </summary>
internal static class DamageBench
{
    // The files damaged, and the level played to see what the damage does (1 = the first).
    private static readonly (string Path, int Level)[] ContentFiles =
    {
        ("Data/levels", 1), ("Data/balance_arena", 1), ("Data/balance_shooter", 2), ("Data/skins", 1),
        ("Scenes/Init", 1), ("Scenes/MainMenu", 1), ("Scenes/Game", 1),
        ("Fighters/ArenaHero", 1), ("Fighters/PoliceOfficer", 1), ("Combat/PistolBullet", 1), ("Templates/ArcheroHpBar", 1),
        ("Fighters/Hero", 2), ("Cars/RacingHeroCar", 3), ("Cars/TrafficCar", 3),
        ("Levels/001", 1), ("Levels/002", 2), ("Levels/003", 3), ("Levels/004", 4), ("Levels/005", 5), ("Levels/006", 6),
    };

    public static int Run(string[] args)
    {
        var cases = 40;
        var seed = 1;
        var frames = 900;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--cases": cases = v; break;
                case "--seed": seed = v; break;
                case "--frames": frames = v; break;
            }
        }
        Log.ToConsole = false;
        var store = StoreDamage();
        var content = ContentDamage(cases, new Random(seed), frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"damage stores={store.Cases} store_crashes={store.Crashes} silent_progress_losses={store.Silent} stores_restored={store.Restored} stores_reset_with_message={store.Reset} content={content.Cases} content_crashes={content.Crashes} silent_play_changes={content.Silent} reported={content.Reported} harmless={content.Harmless} value_changes={content.Values}"));
        return store.Crashes + store.Silent + content.Crashes + content.Silent == 0 ? 0 : 1;
    }

    // ---- the store -------------------------------------------------------------------------------

    private static (int Cases, int Crashes, int Silent, int Restored, int Reset) StoreDamage()
    {
        var previous = Progress(10, 39);
        var current = Progress(11, 40);
        var good = PrefsStore.Serialize(current);
        var damages = new List<(string What, byte[] Bytes)>();
        for (var n = 0; n < good.Length; n++) damages.Add(($"cut to {n} bytes", good[..n]));
        foreach (var bit in new byte[] { 0x01, 0x20 })
            for (var n = 0; n < good.Length; n++)
            {
                var b = (byte[])good.Clone();
                b[n] ^= bit;
                damages.Add(($"byte {n} xor 0x{bit:x2}", b));
            }
        var text = Encoding.UTF8.GetString(good);
        foreach (var v in new[] { "-1", "-2", "-2147483648" })
            damages.Add(($"level {v} with a matching check", PrefsStore.Serialize(new SortedDictionary<string, int>(current) { [Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX] = int.Parse(v, CultureInfo.InvariantCulture) })));
        damages.Add(("level =-2 written by hand", Encoding.UTF8.GetBytes(text.Replace("level_index=11", "level_index=-2"))));

        int crashes = 0, silent = 0, restored = 0, reset = 0;
        // Every damage once to the store alone, and once to the previous save as well (nothing to fall back on).
        var both = damages.Count;
        for (var n = 0; n < both; n++) damages.Add((damages[n].What + ", the previous save too", damages[n].Bytes));
        for (var n = 0; n < damages.Count; n++)
        {
            var (what, bytes) = damages[n];
            var dir = Path.Combine(Path.GetTempPath(), "rapsheet-damage", Guid.NewGuid().ToString("N"));
            try
            {
                Write(dir, previous, current);
                File.WriteAllBytes(Path.Combine(dir, PrefsStore.FileName), bytes);
                if (n >= both) File.WriteAllBytes(Path.Combine(dir, PrefsStore.PreviousFileName), bytes);
                PrefsStore store;
                using (Log.Capture()) store = PrefsStore.Open(dir, Const.IsStoredValueInRange);
                var level = store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 0);
                var lower = false;
                foreach (var (k, v) in current)
                    if (k != Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX && store.GetInt(k, 0) < v) lower = true;
                if (lower && store.Notice == null)
                {
                    silent++;
                    Console.WriteLine($"store: {what}: level {level} and no message");
                }
                else if (store.Notice != null && level == 10) restored++;
                else if (store.Notice != null) reset++;
                // A second damage event keeps the first copy: both are there, numbered.
                if (store.Notice != null && store.KeptAside.Count == 1)
                {
                    File.WriteAllBytes(Path.Combine(dir, PrefsStore.FileName), good[..(good.Length / 2)]);
                    using (Log.Capture()) PrefsStore.Open(dir, Const.IsStoredValueInRange);
                    if (!File.Exists(Path.Combine(dir, PrefsStore.DamagedFilePrefix + "2")) || File.ReadAllBytes(Path.Combine(dir, PrefsStore.DamagedFilePrefix + "1")).AsSpan().SequenceEqual(bytes) == false)
                    {
                        silent++;
                        Console.WriteLine($"store: {what}: a second damage event did not keep both copies");
                    }
                }
            }
            catch (Exception ex)
            {
                crashes++;
                Console.WriteLine($"store: {what}: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return (damages.Count, crashes, silent, restored, reset);
    }

    private static SortedDictionary<string, int> Progress(int level, int wins) => new(StringComparer.Ordinal)
    {
        [Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX] = level,
        [Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX] = 2,
        [Const.PLAYER_SKIN_INDEX] = 2,
        [Const.PLAYER_SETTINGS_SOUND_ON] = 1,
        [Const.PLAYER_SETTINGS_VIBRATION_ON] = 0,
        [GameStatistics.STAT_WINS] = wins,
        [GameStatistics.STAT_LOSES] = 7,
        [GameStatistics.STAT_COPS_KILLED] = 55,
    };

    // Two saves through the store itself: the first becomes the previous generation.
    private static void Write(string dir, SortedDictionary<string, int> previous, SortedDictionary<string, int> current)
    {
        using var _ = Log.Capture();
        using var store = PrefsStore.Open(dir);
        foreach (var (k, v) in previous) store.SetInt(k, v);
        store.Save();
        store.Flush();
        foreach (var (k, v) in current) store.SetInt(k, v);
        store.Save();
    }

    // ---- content ---------------------------------------------------------------------------------

    private static (int Cases, int Crashes, int Silent, int Reported, int Harmless, int Values) ContentDamage(int perFile, Random random, int frames)
    {
        var content = new Resources(Resources.DefaultRoot);
        // Whatever a run says once per process (a warm-up) is said now, so every baseline starts level.
        Play(null, null, 1, 1);
        var baselines = new Dictionary<int, Outcome>();
        int cases = 0, crashes = 0, silent = 0, reported = 0, harmless = 0, values = 0;
        foreach (var (path, level) in ContentFiles)
        {
            if (!content.Exists(path)) continue;
            if (!baselines.TryGetValue(level, out var baseline))
            {
                baselines[level] = baseline = Play(null, null, frames, level);
                if (baseline.Crash != null || baseline.Said) throw new InvalidOperationException($"the undamaged game does not play level {level}: {baseline.Crash}");
                if (Play(null, null, frames, level).Trace != baseline.Trace) throw new InvalidOperationException($"two undamaged runs of level {level} differ: the comparison would mean nothing");
            }
            var original = content.LoadText(path).Text;
            for (var i = 0; i < perFile; i++)
            {
                var (what, damaged) = Mutate(original, path, random);
                if (damaged == original) continue;
                cases++;
                var run = Play(path, damaged, frames, level);
                if (run.Crash != null)
                {
                    crashes++;
                    Console.WriteLine($"content: {path}: {what}: CRASH {run.Crash}");
                }
                else if (run.Said || run.Notes > baseline.Notes) reported++;
                else if (run.Trace == baseline.Trace) harmless++;
                else if (IsDesignChange(path, what, original, damaged)) values++;
                else
                {
                    silent++;
                    Console.WriteLine($"content: {path}: {what}: play changed with nothing said ({FirstDifference(baseline.Trace, run.Trace)})");
                }
            }
        }
        return (cases, crashes, silent, reported, harmless, values);
    }

    private static (string What, string Text) Mutate(string text, string path, Random random)
    {
        var kind = random.Next(5);
        switch (kind)
        {
            case 0:
                {
                    var at = random.Next(text.Length);
                    return ($"cut at {at}", text[..at]);
                }
            case 1:
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    var at = random.Next(bytes.Length);
                    var bit = (byte)(1 << random.Next(8));
                    bytes[at] ^= bit;
                    return ($"byte {at} xor 0x{bit:x2}", Encoding.UTF8.GetString(bytes));
                }
            default:
                {
                    // A whole unit — an element, a key, a line — taken out, renamed or given twice.
                    var units = Units(text, path);
                    if (units.Count == 0) return ("nothing", text);
                    var (start, length, name) = units[random.Next(units.Count)];
                    var unit = text.Substring(start, length);
                    return kind switch
                    {
                        2 => ($"{name} taken out", text.Remove(start, length)),
                        3 => ($"{name} renamed", text[..start] + Rename(unit, name) + text[(start + length)..]),
                        _ => ($"{name} given twice", text.Insert(start, unit + (path.StartsWith("Levels/", StringComparison.Ordinal) ? "" : path.StartsWith("Data/", StringComparison.Ordinal) ? "" : ","))),
                    };
                }
        }
    }

    private static string Rename(string unit, string name) => name.StartsWith('<') ? unit.Replace(name, name.Insert(2, "x")) : unit.Replace(name, name + "x");

    /// <summary>The damageable units of a file: XML leaf elements, JSON keys with their values, lines of a level.</summary>
    private static List<(int Start, int Length, string Name)> Units(string text, string path)
    {
        var list = new List<(int, int, string)>();
        if (path.StartsWith("Data/", StringComparison.Ordinal))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"<(\w+)>[^<]*</\1>"))
                list.Add((m.Index, m.Length, $"<{m.Groups[1].Value}>"));
        else if (path.StartsWith("Levels/", StringComparison.Ordinal) && !text.TrimStart().StartsWith('{'))
        {
            var start = 0;
            var section = "";
            foreach (var line in text.Split('\n'))
            {
                var t = line.Trim();
                if (t.StartsWith('[')) section = t;
                if (t.Length > 0 && !t.StartsWith("//", StringComparison.Ordinal))
                    list.Add((start, line.Length + 1 > text.Length - start ? text.Length - start : line.Length + 1,
                        section == "[grid]" && !t.StartsWith('[') ? $"grid row '{Shorten(t)}'" : $"line '{Shorten(t)}'"));
                start += line.Length + 1;
            }
        }
        else
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"(\\w+)\"\\s*:\\s*(\"[^\"]*\"|-?[0-9.eE+-]+|true|false|\\[[^\\[\\]{}]*\\])\\s*,?"))
                list.Add((m.Index, m.Length, $"\"{m.Groups[1].Value}\""));
        return list;
    }

    // Keys whose loss leaves an entity without what it is: never a design choice.
    private static readonly HashSet<string> StructuralKeys = new(StringComparer.Ordinal) { "\"template\"", "\"components\"", "\"children\"", "\"type\"" };

    /// <summary>
    /// A change a reader cannot tell from a designer's: one number for another, an optional field left
    /// out (it reads its default, as the format says), a grid row more or less in a grid that still holds.
    /// </summary>
    private static bool IsDesignChange(string path, string what, string original, string damaged)
    {
        if (SameShape(path, original, damaged)) return true;
        if (what.StartsWith("grid row", StringComparison.Ordinal)) return true;
        // One cell of a grid for another (a crate where a wall was) is a different room, not a broken file.
        if (what.StartsWith("byte ", StringComparison.Ordinal) && original.Length == damaged.Length && InGrid(original, FirstChange(original, damaged))) return true;
        // A level file with a line fewer that still builds is a level with an officer (or a prop) fewer.
        if (path.StartsWith("Levels/", StringComparison.Ordinal) && !original.TrimStart().StartsWith('{') && what.EndsWith(" taken out", StringComparison.Ordinal)) return true;
        if (original.TrimStart().StartsWith('{') && what.EndsWith(" taken out", StringComparison.Ordinal))
            return !StructuralKeys.Contains(what[..what.IndexOf(" taken out", StringComparison.Ordinal)]);
        return false;
    }

    private static int FirstChange(string a, string b)
    {
        for (var i = 0; i < a.Length; i++) if (a[i] != b[i]) return i;
        return -1;
    }

    // Whether a position of a level file lies on a row of its [grid] section.
    private static bool InGrid(string text, int at)
    {
        var start = text.IndexOf("\n[grid]", StringComparison.Ordinal);
        if (start < 0 || at <= start + 7) return false;
        var end = text.IndexOf("\n[", start + 7, StringComparison.Ordinal);
        return end < 0 || at < end;
    }

    /// <summary>Whether the damaged file has every name of the original in place: only a value differs.</summary>
    private static bool SameShape(string path, string a, string b)
    {
        try
        {
            if (path.StartsWith("Data/", StringComparison.Ordinal))
                return Names(XDocument.Parse(a).Root!) == Names(XDocument.Parse(b).Root!);
            if (a.TrimStart().StartsWith('{'))
            {
                var opts = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
                using var x = JsonDocument.Parse(a, opts);
                using var y = JsonDocument.Parse(b, opts);
                return Keys(x.RootElement) == Keys(y.RootElement);
            }
            // A level file: the same text but for digits.
            if (a.Length != b.Length) return false;
            for (var i = 0; i < a.Length; i++)
                if (a[i] != b[i] && !(char.IsDigit(a[i]) && char.IsDigit(b[i]))) return false;
            return true;
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or JsonException)
        {
            return false;
        }
    }

    private static string Names(XElement e) => e.Name.LocalName + "(" + string.Join(",", e.Elements().Select(Names)) + ")";

    private static string Keys(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(p => p.Name + ":" + Keys(p.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Keys)) + "]",
        JsonValueKind.String => e.GetString()!.StartsWith('$') || e.GetString()!.StartsWith('@') ? "ref:" + e.GetString() : "s",
        _ => e.ValueKind.ToString(),
    };

    private sealed record Outcome(string Trace, bool Said, string? Crash, int Notes = 0);

    /// <summary>
    /// The game from start-up with one file replaced, the autoplay player at the controls, from the menu
    /// into <paramref name="level"/>: what it did, whether anything was said about the damage, and
    /// whether anything crashed.
    /// </summary>
    private static Outcome Play(string? path, string? text, int frames, int level)
    {
        using var log = Log.Capture();
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        var world = GameScenes.CreateWorld(new WorldOptions { Prefs = prefs, Seed = 1 });
        if (path != null) world.Resources.Override(path, text!);
        var trace = new StringBuilder();
        try
        {
            try
            {
                GameScenes.Boot(world);
            }
            catch (TemplateException)
            {
                // The start-up scene itself is broken: the host says so and stops (exit code 1).
                return new Outcome("", true, null);
            }
            var player = new AutoPlayer(_ => { });
            for (var f = 0; f < frames && world.ContentFault == null; f++)
            {
                player.BeforeFrame(world);
                world.Tick(1f / 60f);
                if (f % 30 != 29) continue;
                trace.Append(f).Append(' ').Append(world.ActiveScene.Name);
                foreach (var c in world.FindAll<Combat.Character>())
                    trace.Append(CultureInfo.InvariantCulture, $" {c.Entity.Name}@{c.Transform.Position.X:F2},{c.Transform.Position.Z:F2}/{c.GetHP()}");
                trace.Append('\n');
            }
            trace.Append(string.Join("\n", player.Reports)).Append('\n');
            trace.Append(Tables()).Append('\n');
            foreach (var (k, v) in prefs.Values) trace.Append(k).Append('=').Append(v).Append('\n');
        }
        catch (Exception ex)
        {
            return new Outcome(trace.ToString(), false, $"{ex.GetType().Name}: {ex.Message}");
        }
        var fault = log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error && e.Message.Contains(" failed: ", StringComparison.Ordinal));
        if (fault.Message != null) return new Outcome(trace.ToString(), false, Shorten(fault.Message.Split('\n')[0]));
        var notes = log.Entries.Count(e => e.Level != LogLevel.Info);
        return new Outcome(trace.ToString(), world.ContentFault != null, null, notes);
    }

    /// <summary>Every field of the tables the game read, so that a changed number shows in the trace.</summary>
    private static string Tables()
    {
        var sb = new StringBuilder();
        if (LevelsManager.Instance?.Table is { } levels)
            foreach (var l in levels.items) sb.Append(Fields(l));
        if (SkinsManager.Instance is { } skins)
        {
            foreach (var s in skins.GetSkins().items) sb.Append(Fields(s));
            sb.Append("skin=").Append(skins.GetCurrentSkinIndex());
        }
        if (BalanceManager.Instance is { } balance)
            sb.Append(Fields(balance.Get(new LevelSettings { LevelType = 1 }))).Append(Fields(balance.Get(new LevelSettings { LevelType = 2 })));
        return sb.ToString();
    }

    private static string Fields(object? record)
    {
        if (record == null) return "none;";
        var sb = new StringBuilder();
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            sb.Append(f.Name).Append('=').Append(Convert.ToString(f.GetValue(record), CultureInfo.InvariantCulture)).Append(' ');
        return sb.Append(';').ToString();
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (var i = 0; i < Math.Max(la.Length, lb.Length); i++)
        {
            var x = i < la.Length ? la[i] : "";
            var y = i < lb.Length ? lb[i] : "";
            if (x != y) return $"first at trace line {i}: '{Shorten(x)}' became '{Shorten(y)}'";
        }
        return "";
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";
}
