/*
 * Turns the text lines of a shooter level into lists and dictionaries of typed records. The
 * constructor registers a reader for each key and section; a section's reader takes one line at a
 * time, checks its fixed words, lets Options walk the rest, and stores the result. A line with a
 * bad fixed word is reported through Problems and skipped, so one pass can report faults on many
 * lines. Names that refer to other points or shelters are kept as words and not looked up while
 * reading, so sections don't depend on each other's order.
 */
using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// Builds a cover-shooter level (<c>level shooter</c>): the hero's route of points, the shelters,
/// the police's own points, the officers fought from each cover point in their waves, the walls
/// that block sight, props, and the setting's scenery around it all. The format is described in
/// <c>Content/Levels.md</c>.
/// </summary>
public sealed partial class ShooterLevelBuilder : LevelBuilder
{
    /// <summary>
    /// A new kind also needs its word in ReadRoute's switch and in the two messages there that list
    /// the kinds.
    /// </summary>
    private enum PointKind { Start, Transit, Cover, Penult, Exit }

    /// <summary>
    /// At holds the level's X in X and its Z in Y, as positions do throughout this class. Where
    /// keeps the word itself, so that a problem can still be tied to its place in the text.
    /// </summary>
    private sealed record RoutePoint(string Name, LevelWord Where, PointKind Kind, Vector2 At)
    {
        /// <summary>
        /// A plain field, because the options are read after the record is made. Null means the
        /// line gave no usable face position.
        /// </summary>
        public Vector2? Face;
    }

    private sealed record ShelterSpot(string Name, LevelWord Where, string Template, Vector2 At, float Turn);

    private sealed record EnemyPoint(string Name, LevelWord Where, Vector2 At)
    {
        /// <summary>
        /// The words as written, or null when the option is absent. ReadPoints doesn't check that
        /// the names exist.
        /// </summary>
        public LevelWord? Behind, Help, Next;
        /// <summary>
        /// In seconds; stays 0 when the line has no stay option or its number can't be read.
        /// </summary>
        public float Stay;
        /// <summary>
        /// Set by the cover option and also by behind, so a point behind a shelter counts as cover
        /// without saying so twice.
        /// </summary>
        public bool Cover;
        public Vector2? Face;
    }

    /// <summary>
    /// At is the route point's name as a word, while From is the officer's own position. WaveWord
    /// keeps the word Wave was parsed from, for messages.
    /// </summary>
    private sealed record Officer(LevelWord At, int Wave, LevelWord WaveWord, int Weapon, Vector2 From, LevelWord? To)
    {
        public bool Woman, Death;
        public float Delay;
        /// <summary>
        /// Nullable so that an absent option can be told from a written 0; Delay makes no such
        /// difference.
        /// </summary>
        public float? Open, Hide;
    }

    /// <summary>
    /// Size.X is the width and Size.Y the depth. Colour is null when the line names none.
    /// </summary>
    private sealed record Wall(Vector2 At, Vector2 Size, float Height, string? Colour);

    private sealed record Prop(string Template, Vector2 At, float Turn);

    /// <summary>Shelter kinds and the templates they stand for.</summary>
    private static readonly Dictionary<string, string> ShelterKinds = new(StringComparer.Ordinal)
    {
        ["barrier"] = "Shelters/ConcreteBarrier",
        ["crates"] = "Shelters/CrateStack",
        ["car"] = "Shelters/ParkedCar",
        ["sandbags"] = "Shelters/Sandbags",
    };

    /// <summary>
    /// The numbers are what Officer.Weapon stores. Lookup is ordinal, so "Pistol" is unknown.
    /// </summary>
    private static readonly Dictionary<string, int> Weapons = new(StringComparer.Ordinal) { ["pistol"] = 0, ["rifle"] = 1 };

    private string setting = "street";
    /// <summary>
    /// Null until a setting line is read, which tells the default "street" from one the level asked
    /// for.
    /// </summary>
    private LevelWord? settingWord;
    private string? scenes;

    /// <summary>
    /// A list, because the order of the lines is the order of the run. Shelters and points are
    /// looked up by name instead, so they are dictionaries.
    /// </summary>
    private readonly List<RoutePoint> route = new();
    private readonly Dictionary<string, ShelterSpot> shelters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EnemyPoint> points = new(StringComparer.Ordinal);
    private readonly List<Officer> police = new();
    private readonly List<Wall> walls = new();
    private readonly List<Prop> props = new();

    public ShooterLevelBuilder()
    {
        ThemeKey();
        Key("setting", ReadSetting);
        Key("scenes", ReadScenes);
        SeedKey();
        Section("route", ReadRoute, required: true);
        Section("shelters", ReadShelters);
        Section("points", ReadPoints);
        Section("police", ReadPolice, required: true);
        Section("walls", ReadWalls);
        Section("props", ReadProps);
    }

    private void ReadSetting(LevelLine line)
    {
        if (!Arguments(line, 1, $"setting NAME ({string.Join(", ", ShooterScenery.Settings)})", out var args)) return;
        if (Array.IndexOf(ShooterScenery.Settings, args[0].Text) < 0)
            Problems.At(args[0], $"no setting '{args[0].Text}' (known: {string.Join(", ", ShooterScenery.Settings)})");
        setting = args[0].Text;
        settingWord = args[0];
    }

    private void ReadScenes(LevelLine line)
    {
        // The order of the test matters: args[0] may be read only once Arguments has succeeded.
        if (!Arguments(line, 1, "scenes TEMPLATE", out var args) || !TemplatePath(args[0])) return;
        scenes = args[0].Text;
    }

    /// <summary><c>NAME KIND X Z [face X Z]</c>: the hero's points in the order it runs them.</summary>
    private void ReadRoute(LevelSection section)
    {
        // Needed beside the list, which has no lookup by name. A name is entered before the rest
        // of its line is checked, so a line later rejected for its kind or position still holds
        // its name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in section.Lines)
        {
            if (!Arguments(line, 3, "NAME KIND X Z [face X Z] (KIND: start, transit, cover, penult, exit)", out var args)) continue;
            var name = line.Words[0];
            if (!names.Add(name.Text)) { Problems.At(name, $"the route has two points named '{name.Text}'"); continue; }
            PointKind? kind = args[0].Text switch
            {
                "start" => PointKind.Start,
                "transit" => PointKind.Transit,
                "cover" => PointKind.Cover,
                "penult" => PointKind.Penult,
                "exit" => PointKind.Exit,
                _ => null,
            };
            if (kind == null) { Problems.At(args[0], $"unknown kind of route point '{args[0].Text}' (start, transit, cover, penult, exit)"); continue; }
            // Args begin after the line's first word, so index 0 is the kind, 1 and 2 the
            // position, and options start at 3.
            if (!XZ(args, 1, out var at)) continue;
            var p = new RoutePoint(name.Text, name, kind.Value, at);
            var rest = args.GetRange(3, args.Count - 3);
            Options(rest, option =>
            {
                // False makes Options report the key. This catches words that are options
                // elsewhere, such as turn, but mean nothing on a route line.
                if (option.Key.Text != "face") return false;
                if (XZ(option.Values, 0, out var face)) p.Face = face;
                return true;
            }, "face X Z");
            route.Add(p);
        }
    }

    /// <summary><c>NAME KIND X Z [turn DEGREES]</c>: shelters (barrier, crates, car).</summary>
    private void ReadShelters(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            if (!Arguments(line, 3, "NAME KIND X Z [turn DEGREES] (KIND: barrier, sandbags, crates, car)", out var args)) continue;
            var name = line.Words[0];
            if (shelters.ContainsKey(name.Text)) { Problems.At(name, $"two shelters are named '{name.Text}'"); continue; }
            if (!ShelterKinds.TryGetValue(args[0].Text, out var template))
            {
                Problems.At(args[0], $"unknown shelter '{args[0].Text}' ({string.Join(", ", ShelterKinds.Keys)})");
                continue;
            }
            if (!XZ(args, 1, out var at)) continue;
            var turn = 0f;
            // The key is tested first because a flag such as cover comes with an empty Values
            // list, and Values[0] would throw. The "|| true" counts turn as known even when its
            // number is bad, so no "unknown option" message is added.
            Options(args.GetRange(3, args.Count - 3), o => o.Key.Text == "turn" && (Number(o.Values[0], out turn) || true), "turn DEGREES");
            // Stored only after the fixed words pass, so a line rejected earlier leaves its name
            // free for a later one.
            shelters[name.Text] = new ShelterSpot(name.Text, name, template, at, turn);
        }
    }

    /// <summary><c>NAME X Z [behind SHELTER] [cover] [help POINT] [next POINT] [stay SECONDS] [face X Z]</c>: the police's points.</summary>
    private void ReadPoints(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            if (!Arguments(line, 2, "NAME X Z [behind SHELTER] [cover] [help POINT] [next POINT] [stay SECONDS] [face X Z]", out var args)) continue;
            var name = line.Words[0];
            if (points.ContainsKey(name.Text)) { Problems.At(name, $"two police points are named '{name.Text}'"); continue; }
            if (!XZ(args, 0, out var at)) continue;
            var p = new EnemyPoint(name.Text, name, at);
            // For example, "p1 3 -8 behind b1 stay 2" gives At (3, -8), Behind b1, Cover true and
            // Stay 2, with Help, Next and Face left null.
            Options(args.GetRange(2, args.Count - 2), o =>
            {
                switch (o.Key.Text)
                {
                    case "behind": p.Behind = o.Values[0]; p.Cover = true; return true;
                    case "cover": p.Cover = true; return true;
                    case "help": p.Help = o.Values[0]; return true;
                    case "next": p.Next = o.Values[0]; return true;
                    case "stay": if (Number(o.Values[0], out var s)) p.Stay = s; return true;
                    case "face": if (XZ(o.Values, 0, out var f)) p.Face = f; return true;
                }
                return false;
            }, "behind SHELTER, cover, help POINT, next POINT, stay SECONDS, face X Z");
            points[name.Text] = p;
        }
    }

    /// <summary><c>AT WAVE WEAPON X Z [to POINT] [woman] [death] [delay S] [open S] [hide S]</c>: the officers fought from route point AT.</summary>
    private void ReadPolice(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            if (!Arguments(line, 4, "AT WAVE WEAPON X Z [to POINT] [woman] [death] [delay SECONDS] [open SECONDS] [hide SECONDS]", out var args)) continue;
            if (!Count(args[0], out var wave)) continue;
            if (!Weapons.TryGetValue(args[1].Text, out var weapon)) { Problems.At(args[1], $"unknown weapon '{args[1].Text}' (pistol, rifle)"); continue; }
            if (!XZ(args, 2, out var from)) continue;
            // The first word is a route point rather than a name of the officer's own, so many
            // lines may begin with the same one.
            var officer = new Officer(line.Words[0], wave, args[0], weapon, from, null);
            // Held in a local because To is an init-only property of the record, which the
            // callback can't assign; the other options are fields and can be set directly.
            LevelWord? to = null;
            Options(args.GetRange(4, args.Count - 4), o =>
            {
                switch (o.Key.Text)
                {
                    case "to": to = o.Values[0]; return true;
                    case "woman": officer.Woman = true; return true;
                    case "death": officer.Death = true; return true;
                    case "delay": if (Number(o.Values[0], out var d)) officer.Delay = d; return true;
                    case "open": if (Number(o.Values[0], out var op)) officer.Open = op; return true;
                    case "hide": if (Number(o.Values[0], out var h)) officer.Hide = h; return true;
                }
                return false;
            }, "to POINT, woman, death, delay SECONDS, open SECONDS, hide SECONDS");
            // Two officers of one wave on one spot would stand inside each other: a repeated line.
            var twin = police.Find(o => o.At.Text == officer.At.Text && o.Wave == officer.Wave && o.From == officer.From);
            if (twin != null)
            {
                Problems.At(officer.At, $"an officer of wave {officer.Wave} already stands there (line {twin.At.Line})");
                continue;
            }
            // The copy made by "with" carries over the fields set by the options, such as Woman
            // and Delay, and changes To alone.
            police.Add(officer with { To = to });
        }
    }

    /// <summary><c>X Z WIDTH DEPTH [height H] [colour #RRGGBB]</c>: walls that block the way and every line of sight.</summary>
    private void ReadWalls(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            var words = line.Words;
            // A wall has no name, so its numbers start at word 0 and the count is checked here on
            // the whole line.
            if (words.Count < 4) { Problems.At(line.Number, line.FirstColumn, "expected X Z WIDTH DEPTH [height H] [colour #RRGGBB]"); continue; }
            // XZ reads the size as well as the position, so a width or depth above 500 is refused.
            // It lets negative numbers through, which is why the sizes are tested again below.
            if (!XZ(words, 0, out var at) || !XZ(words, 2, out var size)) continue;
            var height = 3f;
            string? colour = null;
            Options(words.GetRange(4, words.Count - 4), o =>
            {
                switch (o.Key.Text)
                {
                    case "height": Number(o.Values[0], out height); return true;
                    case "colour": if (Colour(o.Values[0], out var c)) colour = c; return true;
                }
                return false;
            }, "height H, colour #RRGGBB");
            // Tested after the options, since height may come from them. "0 0 4 0" is refused for
            // its depth of 0.
            if (size.X <= 0 || size.Y <= 0 || height <= 0) { Problems.At(words[2], "a wall has a width, a depth and a height above 0"); continue; }
            walls.Add(new Wall(at, size, height, colour));
        }
    }

    /// <summary><c>TEMPLATE X Z [turn DEGREES]</c>, or <c>row TEMPLATE X1 Z1 X2 Z2 every STEP [turn DEGREES]</c>: decoration.</summary>
    private void ReadProps(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            var words = line.Words;
            var row = words[0].Text == "row";
            var first = row ? 1 : 0;
            // A row needs eight words: row, the template, two positions of two words, every and
            // the step. A single prop needs three.
            var need = row ? 8 : 3;
            if (words.Count < need)
            {
                Problems.At(line.Number, line.FirstColumn, row ? "expected row TEMPLATE X1 Z1 X2 Z2 every STEP [turn DEGREES]" : "expected TEMPLATE X Z [turn DEGREES]");
                continue;
            }
            if (!TemplatePath(words[first]) || !XZ(words, first + 1, out var a)) continue;
            var b = a;
            var step = 0f;
            // Points past the template and first position: word 3 for a single prop. For a row
            // that is where the second position starts, and the options begin at word 8.
            var next = first + 3;
            if (row)
            {
                if (!XZ(words, first + 3, out b)) continue;
                // The lower limit on the step also keeps the loop below finite, as a step of 0 or
                // less would never reach the end.
                if (words[first + 5].Text != "every" || !Number(words[first + 6], out step) || step <= 0.1f)
                {
                    Problems.At(words[first + 5], "a row says how far apart its props stand: every STEP (above 0.1)");
                    continue;
                }
                next = first + 7;
            }
            var turn = 0f;
            Options(words.GetRange(next, words.Count - next), o => o.Key.Text == "turn" && (Number(o.Values[0], out turn) || true), "turn DEGREES");
            var template = words[first].Text;
            if (!row)
            {
                // The same piece twice on one spot is a line written twice, not a choice.
                if (props.Exists(p => p.Template == template && p.At == a))
                    Problems.At(words[first], $"a {template} already stands at ({a.X}, {a.Y})");
                else props.Add(new Prop(template, a, turn));
                continue;
            }
            // Only the row's first spot is compared with the props stored so far.
            if (props.Exists(p => p.Template == template && p.At == a))
            {
                Problems.At(words[first], $"a {template} already stands at ({a.X}, {a.Y}), where this row begins");
                continue;
            }
            var length = Vector2.Distance(a, b);
            // From (0, 0) to (10, 0) every 4 puts props at x 0, 4 and 8; every 5 reaches the end
            // as well. The 0.001 allows for rounding as d adds up, so a last prop isn't lost. When
            // both ends coincide, length is 0 and one prop goes at the start, without dividing by
            // zero.
            for (var d = 0f; d <= length + 1e-3f; d += step)
                props.Add(new Prop(template, length > 0 ? Vector2.Lerp(a, b, d / length) : a, turn));
        }
    }

    // ---- reading helpers -----------------------------------------------------------------------

    private bool XZ(List<LevelWord> words, int index, out Vector2 at)
    {
        // Gives the default (0, 0) on failure, so callers must test the result. The list must hold
        // at least one word, since a missing number is reported at the last one.
        at = default;
        if (index + 1 >= words.Count)
        {
            Problems.At(words[^1], "expected a position: X Z");
            return false;
        }
        if (!Number(words[index], out var x) || !Number(words[index + 1], out var z)) return false;
        // Exactly 500 or -500 is still accepted.
        if (MathF.Abs(x) > 500 || MathF.Abs(z) > 500) { Problems.At(words[index], "a position lies within 500 of the origin"); return false; }
        at = new Vector2(x, z);
        return true;
    }

    /// <summary>
    /// Values has exactly as many words as ValueCount gives for the key, so a callback may index it
    /// without checking once it has matched the key.
    /// </summary>
    private readonly record struct Option(LevelWord Key, List<LevelWord> Values);

    /// <summary>
    /// Reads options after a line's fixed words: a flag, or a key and its values (two for a position).
    /// <paramref name="read"/> takes an option and says whether it knows it.
    /// </summary>
    private void Options(List<LevelWord> words, Func<Option, bool> read, string known)
    {
        // On a route line, "face 1 2 turn 90" takes face with two values, then turn with one; the
        // callback refuses turn and it is reported.
        var i = 0;
        while (i < words.Count)
        {
            var key = words[i++];
            // Must come before ValueCount, which answers 1 for any word it doesn't know. Only the
            // unknown word is skipped, and reading goes on at the next one.
            if (!OptionKeys.Contains(key.Text))
            {
                Problems.At(key, $"unknown option '{key.Text}' (known: {known})");
                continue;
            }
            var wanted = ValueCount(key.Text);
            if (i + wanted > words.Count)
            {
                Problems.At(key, $"'{key.Text}' needs {(wanted == 2 ? "a position X Z" : "a value")}");
                // Too few words are left to go on with. Options before this one have already been
                // applied.
                return;
            }
            var values = words.GetRange(i, wanted);
            i += wanted;
            if (!read(new Option(key, values))) Problems.At(key, $"unknown option '{key.Text}' (known: {known})");
        }
    }

    /// <summary>
    /// Shared by all the sections. A new option needs an entry here, a case in its section's
    /// callback and, unless it takes one value, a case in ValueCount.
    /// </summary>
    private static readonly HashSet<string> OptionKeys = new(StringComparer.Ordinal)
    {
        "face", "turn", "behind", "cover", "help", "next", "stay", "to", "woman", "death", "delay", "open", "hide", "height", "colour",
    };

    /// <summary>How many words follow an option's key: a position has two, a flag none, anything else one.</summary>
    private static int ValueCount(string key) => key switch
    {
        "face" => 2,
        "cover" or "woman" or "death" => 0,
        _ => 1,
    };
}
