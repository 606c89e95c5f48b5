/*
 * Reads the patrol routes, the officers and the surroundings of the four sides, then checks routes
 * and officers against the grid. The Read methods look only at the form of each line and keep the
 * words that name marks and routes. CheckRoutes looks those up, so it has to run after the routes
 * and police are read and after CheckGrid has filled marks and cells. It also sets each officer's
 * Route, from which AddPolice takes the first point and the facing.
 */
namespace Rapsheet.Levels;

/// <summary>Patrol routes between marks, the police who walk them, and what lies around the room.</summary>
public sealed partial class ArenaLevelBuilder
{
    private sealed class Step
    {
        public char Mark;
        public LevelWord Where = null!;
        public float Wait;
        /// <summary>
        /// Kept apart from Wait because 'wait 0' still makes a waiting point, while a step without
        /// the option has a Wait of 0 too.
        /// </summary>
        public bool Waits;
        /// <summary>
        /// AddRoutes writes the opposite as IsTransit, so a step without 'stop' is a transit point.
        /// </summary>
        public bool Stops;
        public LevelWord? Look;
    }

    private sealed record Route(string Name, LevelWord Where, List<Step> Steps);

    private sealed record Officer(LevelWord Where)
    {
        /// <summary>
        /// Null until CheckRoutes finds RouteWord among the routes. AddPolice turns an officer
        /// without a route to 180 degrees, unless Look says otherwise.
        /// </summary>
        public Route? Route;
        public LevelWord? RouteWord;
        public bool Rifle;
        public bool Woman;
        public LevelWord? Look;
    }

    /// <summary>
    /// Names are compared exactly, so an officer line must write a route in the same case as the
    /// route's own line.
    /// </summary>
    private readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);
    private readonly List<Officer> police = new();
    /// <summary>
    /// Goes by the same index as Sides, so around[1] is the east. A side the level does not mention
    /// stays 'rooftops'.
    /// </summary>
    private readonly string[] around = { "rooftops", "rooftops", "rooftops", "rooftops" };
    private static readonly string[] Sides = { "north", "east", "south", "west" };

    /// <summary><c>NAME: A wait 2 look north, B, C stop</c>: steps split by commas, each a mark and its options.</summary>
    private void ReadRoutes(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            var words = SplitCommas(line.Words);
            var nameWord = words[0];
            var name = nameWord.Text.TrimEnd(':');
            if (name.Length == 0 || !char.IsLetter(name[0]))
            {
                Problems.At(nameWord, $"a route starts with its name, such as 'yard:', not '{nameWord.Text}'");
                continue;
            }
            if (routes.ContainsKey(name))
            {
                Problems.At(nameWord, $"the route '{name}' is given twice");
                continue;
            }
            var route = new Route(name, nameWord, new List<Step>());
            // A null step means that the next word must be a mark. 'A wait 2, B' makes step A,
            // sets its Wait to 2, clears step at the comma and then makes step B; a comma at the
            // end of the line adds nothing.
            Step? step = null;
            for (var i = 1; i < words.Count; i++)
            {
                var w = words[i];
                if (w.Text == ",") { step = null; continue; }
                if (step == null)
                {
                    if (w.Text.Length != 1)
                    {
                        Problems.At(w, $"a step starts with the one-character mark it goes to, not '{w.Text}'");
                        // Leaves the loop over the words, because options cannot be placed without
                        // a mark. The rest of the line is dropped and the steps read so far stay.
                        break;
                    }
                    step = new Step { Mark = w.Text[0], Where = w };
                    route.Steps.Add(step);
                    continue;
                }
                switch (w.Text)
                {
                    // A comma is not taken as the value: in 'wait, B' the wait is reported as an
                    // unknown option and the comma still ends the step.
                    case "wait" when i + 1 < words.Count && words[i + 1].Text != ",":
                        if (Number(words[++i], out var wait)) { step.Wait = wait; step.Waits = true; }
                        break;
                    case "look" when i + 1 < words.Count && words[i + 1].Text != ",":
                        step.Look = words[++i];
                        break;
                    case "stop":
                        step.Stops = true;
                        break;
                    default:
                        Problems.At(w, $"unknown step option '{w.Text}' (wait SECONDS, look DIRECTION, stop; steps are split by commas)");
                        break;
                }
            }
            if (route.Steps.Count == 0) Problems.At(nameWord, $"the route '{name}' has no steps");
            // Stored even after mistakes, so that an officer who names this route is not reported
            // as well.
            routes[name] = route;
        }
    }

    /// <summary><c>A route yard rifle woman look south</c>: where an officer starts, and how it is armed and dressed.</summary>
    private void ReadPolice(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            var at = line.Words[0];
            if (at.Text.Length != 1)
            {
                Problems.At(at, $"an officer line starts with the one-character mark where it stands, not '{at.Text}'");
                continue;
            }
            // Two officers on one mark would stand inside each other: a repeated line is a slip of the pen.
            var earlier = police.Find(o => o.Where.Text == at.Text);
            if (earlier != null)
            {
                Problems.At(at, $"mark {at.Text} already has its officer (line {earlier.Where.Line})");
                continue;
            }
            var officer = new Officer(at);
            for (var i = 1; i < line.Words.Count; i++)
            {
                var w = line.Words[i];
                switch (w.Text)
                {
                    // Has to stand before the two cases below, which would overwrite the first
                    // value. In 'route yard route dock' yard stays, and the extra i++ skips dock,
                    // so that it is not reported as an unknown option.
                    case "route" or "look" when (w.Text == "route" ? officer.RouteWord : officer.Look) != null:
                        Problems.At(w, $"the officer's {w.Text} is given twice");
                        i++;
                        break;
                    case "route" when i + 1 < line.Words.Count: officer.RouteWord = line.Words[++i]; break;
                    case "look" when i + 1 < line.Words.Count: officer.Look = line.Words[++i]; break;
                    case "rifle": officer.Rifle = true; break;
                    case "pistol": officer.Rifle = false; break;
                    case "woman": officer.Woman = true; break;
                    case "man": officer.Woman = false; break;
                    default:
                        Problems.At(w, $"unknown officer option '{w.Text}' (route NAME, look DIRECTION, pistol, rifle, man, woman)");
                        break;
                }
            }
            police.Add(officer);
        }
    }

    /// <summary><c>north street</c>: what lies beyond each side of the room.</summary>
    private void ReadAround(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            // The place in Sides is also the place in around. A later line for the same side
            // replaces an earlier one.
            var side = Array.IndexOf(Sides, line.Words[0].Text);
            if (side < 0)
            {
                Problems.At(line.Words[0], $"unknown side '{line.Words[0].Text}' (north, east, south, west)");
                continue;
            }
            if (!Arguments(line, 1, $"{Sides[side]} KIND", out var args)) continue;
            if (Array.IndexOf(ArenaSurroundings.Kinds, args[0].Text) < 0)
                Problems.At(args[0], $"unknown surroundings '{args[0].Text}' ({string.Join(", ", ArenaSurroundings.Kinds)})");
            else around[side] = args[0].Text;
        }
    }

    /// <summary>Every mark a route or an officer names is in the grid, and every officer's route exists.</summary>
    private void CheckRoutes()
    {
        foreach (var route in routes.Values)
        {
            // The walk checks below index marks directly and would throw on a missing one, so a
            // route with an unknown mark skips them. Looks are tested here only as words and the
            // angle is dropped, so Vector3.Zero will do as the starting point.
            var ok = true;
            foreach (var step in route.Steps)
            {
                if (!marks.ContainsKey(step.Mark))
                {
                    Problems.At(step.Where, $"the route '{route.Name}' goes to '{step.Mark}', which is no mark of the grid");
                    ok = false;
                }
                else if (step.Look is { } look) Yaw(look, Vector3.Zero, out _);
            }
            if (!ok) continue;
            // An officer walks straight from step to step: nothing solid may stand between them.
            for (var i = 0; i < route.Steps.Count; i++)
            {
                var from = route.Steps[i];
                var to = route.Steps[(i + 1) % route.Steps.Count];
                // The route is a loop, so its last step is also checked against its first: 'A, B,
                // A' is reported because A follows A on the way round. A route of one step leads
                // to itself, which is allowed.
                if (route.Steps.Count > 1 && from.Mark == to.Mark)
                {
                    Problems.At(to.Where, $"the route '{route.Name}' goes to '{to.Mark}' twice in a row");
                    continue;
                }
                if (Blocked(marks[from.Mark], marks[to.Mark]) is { } cellInWay)
                    Problems.At(to.Where, $"the walk from '{from.Mark}' to '{to.Mark}' runs into the '{cells[cellInWay.Row, cellInWay.Column].Char}' on line {rows[cellInWay.Row].Line.Number}, column {rows[cellInWay.Row].Column + cellInWay.Column}");
            }
        }
        // A mark that nothing uses is what is left when a line naming it was lost.
        foreach (var mark in marks.Keys)
            if (!police.Exists(o => o.Where.Text[0] == mark) && !routes.Values.Any(r => r.Steps.Exists(s => s.Mark == mark)))
                Log.Warning($"{Path}: the mark '{mark}' is used by no route and no officer");
        foreach (var officer in police)
        {
            if (!marks.ContainsKey(officer.Where.Text[0])) Problems.At(officer.Where, $"'{officer.Where.Text}' is no mark of the grid");
            if (officer.RouteWord is { } rw)
            {
                if (routes.TryGetValue(rw.Text, out var route)) officer.Route = route;
                else Problems.At(rw, $"no route '{rw.Text}' in [routes]");
            }
            if (officer.Look is { } look) Yaw(look, Vector3.Zero, out _);
        }
        // Goes through the legend, not the grid, so a look is checked even if its character is not
        // drawn.
        foreach (var (c, glyph) in legend)
            if (glyph.Look is { } look) Yaw(look, Vector3.Zero, out _);
    }

    /// <summary>The first wall or prop cell that a straight walk between two cell centres crosses, if any.</summary>
    private Cell? Blocked(Cell a, Cell b)
    {
        // Takes four samples per cell along the longer axis: from column 0, row 0 to column 3, row
        // 1 that is 12 steps of a quarter column. The minimum of 1 keeps t from dividing by zero
        // when both cells are the same, as in a route of one step.
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(Math.Abs(b.Column - a.Column), Math.Abs(b.Row - a.Row)) * 4));
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // Rounds to the cell under the sample. Half way along that walk, column 1.5 becomes 2
            // and row 0.5 becomes 0, because MathF.Round takes ties to the even number.
            var c = (int)MathF.Round(a.Column + (b.Column - a.Column) * t);
            var r = (int)MathF.Round(a.Row + (b.Row - a.Row) * t);
            // IsOpen decides, so outside and under cells stop a walk too. Both ends are tested as
            // well.
            if (!IsOpen(cells[r, c])) return new Cell(c, r);
        }
        return null;
    }

    /// <summary>The words of a line with every comma a word of its own, columns kept.</summary>
    private static List<LevelWord> SplitCommas(List<LevelWord> words)
    {
        var result = new List<LevelWord>();
        foreach (var w in words)
        {
            var start = 0;
            // Runs one past the last character, so that the piece after the last comma is added
            // too. 'A,B' at column 5 gives A at 5, the comma at 6 and B at 7.
            for (var i = 0; i <= w.Text.Length; i++)
            {
                if (i < w.Text.Length && w.Text[i] != ',') continue;
                if (i > start) result.Add(new LevelWord(w.Text[start..i], w.Line, w.Column + start));
                if (i < w.Text.Length) result.Add(new LevelWord(",", w.Line, w.Column + i));
                start = i + 1;
            }
        }
        return result;
    }
}
