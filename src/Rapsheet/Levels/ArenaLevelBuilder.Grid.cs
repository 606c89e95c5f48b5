/*
 * Turns the legend and grid sections of a level into an array of cells, and finds the hero's
 * start, the exit and the marks in it. ReadLegend and ReadGrid only collect; CheckGrid needs both
 * to have run, because it looks up each grid character in the legend and fills cells and marks.
 * Centre, Yaw and OutsideAreas rely on those, so they come after it. Mistakes go to Problems with
 * their place in the level text, and reading goes on where it can.
 */
namespace Rapsheet.Levels;

/// <summary>The legend and the grid: what each character of the grid stands for, and where.</summary>
public sealed partial class ArenaLevelBuilder
{
    private enum Kind { Floor, Wall, Outside, Hero, Exit, Mark, Prop, Under }

    /// <summary>
    /// One legend entry, shared by all the cells drawn with its character. BuildRoom finds the
    /// cells of a wall by comparing them with this entry.
    /// </summary>
    private sealed record Glyph(char Char, Kind Kind, LevelWord Where)
    {
        public bool Alt;
        public string? Template;
        public float Turn;
        /// <summary>
        /// Kept as a word, since it may name a mark whose cell is unknown until the grid is read;
        /// Yaw resolves it later.
        /// </summary>
        public LevelWord? Look;
        /// <summary>For a wall: the theme's colours to paint it with instead of its walls and caps.</summary>
        public string? Paint;
        /// <summary>
        /// 0 means that no height was given or that it was refused, and BuildRoom then uses the
        /// builder's wallHeight.
        /// </summary>
        public float Height;
    }

    private readonly Dictionary<char, Glyph> legend = new();
    // Rows and cells are records (reference types), like everything the builder keeps in a collection.
    private sealed record GridRow(LevelLine Line, string Row, int Column);
    private sealed record Cell(int Column, int Row);

    private readonly List<GridRow> rows = new();
    /// <summary>
    /// Indexed [row, column], the reverse of Cell's order, with row 0 at the north. Empty until
    /// CheckGrid fills it, so Rows and Columns are 0 before that.
    /// </summary>
    private Glyph[,] cells = new Glyph[0, 0];
    private readonly Dictionary<char, Cell> marks = new();
    /// <summary>
    /// Set by CheckGrid only when the grid holds exactly one hero and one exit, and null otherwise.
    /// </summary>
    private Cell heroCell = null!, exitCell = null!;

    private int Columns => cells.GetLength(1);
    private int Rows => cells.GetLength(0);
    /// <summary>
    /// The room's edge lies half a cell beyond the outermost centres: with 5 columns and a cell of
    /// 2, x runs from -5 to 5, while Centre puts the first column at -4.
    /// </summary>
    private Vector2 RoomMin => new(-Columns * cell / 2, -Rows * cell / 2);
    private Vector2 RoomMax => new(Columns * cell / 2, Rows * cell / 2);

    /// <summary>The centre of a cell on the floor: columns run east (+x), rows run south (−z) from the top.</summary>
    private Vector3 Centre(int column, int row) =>
        new((column - (Columns - 1) / 2f) * cell, 0, ((Rows - 1) / 2f - row) * cell);

    /// <summary>
    /// A line given up with continue adds no glyph, so unless its character is already known,
    /// CheckGrid reports the cells that use it too. An entry with a bad option is still stored,
    /// without that option.
    /// </summary>
    private void ReadLegend(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            var key = line.Words[0];
            if (key.Text.Length != 1)
            {
                Problems.At(key, $"a legend entry starts with one character, not '{key.Text}'");
                continue;
            }
            if (line.Words.Count < 2)
            {
                Problems.At(key, "expected a character and what it stands for (floor, wall, outside, hero, exit, mark, prop TEMPLATE, under)");
                continue;
            }
            var c = key.Text[0];
            if (legend.ContainsKey(c))
            {
                Problems.At(key, $"'{c}' is in the legend twice");
                continue;
            }
            var what = line.Words[1];
            Glyph? glyph = what.Text switch
            {
                "floor" => new Glyph(c, Kind.Floor, key),
                "wall" => new Glyph(c, Kind.Wall, key),
                "outside" => new Glyph(c, Kind.Outside, key),
                "hero" => new Glyph(c, Kind.Hero, key),
                "exit" => new Glyph(c, Kind.Exit, key),
                "mark" => new Glyph(c, Kind.Mark, key),
                "prop" => new Glyph(c, Kind.Prop, key),
                "under" => new Glyph(c, Kind.Under, key),
                _ => null,
            };
            if (glyph == null)
            {
                Problems.At(what, $"unknown kind '{what.Text}' (floor, wall, outside, hero, exit, mark, prop TEMPLATE, under)");
                continue;
            }
            var i = 2;
            // A wall's third word is its paint unless it is height or alt, so the paint comes
            // before the options: 'wall hedge height 2' sets Paint to 'hedge' and reads options
            // from word 3 on.
            if (glyph.Kind == Kind.Wall && line.Words.Count > 2 && line.Words[2].Text is not ("height" or "alt"))
            {
                glyph.Paint = line.Words[2].Text;
                i = 3;
            }
            if (glyph.Kind == Kind.Prop)
            {
                if (line.Words.Count < 3) { Problems.At(what, "a prop names its template: prop Props/Crate"); continue; }
                glyph.Template = line.Words[2].Text;
                TemplatePath(line.Words[2]);
                i = 3;
            }
            for (; i < line.Words.Count; i++)
            {
                var option = line.Words[i];
                // A case that takes a value moves i onto it, so 'turn 90 alt' goes on at alt. An
                // option without its value, or a height on anything but a wall, ends up in default
                // and is reported as unknown.
                switch (option.Text)
                {
                    case "alt":
                        glyph.Alt = true;
                        break;
                    case "turn" when i + 1 < line.Words.Count:
                        if (Number(line.Words[++i], out var turn)) glyph.Turn = turn;
                        break;
                    case "look" when i + 1 < line.Words.Count:
                        glyph.Look = line.Words[++i];
                        break;
                    case "height" when i + 1 < line.Words.Count && glyph.Kind == Kind.Wall:
                        if (Number(line.Words[++i], out var height))
                        {
                            // Lower than the line of sight, a wall would hide nobody.
                            if (height is < 1.3f or > 12f) Problems.At(line.Words[i], "a wall's height lies between 1.3 and 12");
                            else glyph.Height = height;
                        }
                        break;
                    default:
                        Problems.At(option, $"unknown option '{option.Text}' (alt, turn DEGREES, look DIRECTION, height UNITS)");
                        break;
                }
            }
            legend[c] = glyph;
        }
    }

    private void ReadGrid(LevelSection section)
    {
        foreach (var line in section.Lines)
        {
            // The indent is cut off but its column is kept, so cell c of a row can be reported at
            // Column + c.
            var row = line.Raw.Trim();
            rows.Add(new GridRow(line, row, line.FirstColumn));
        }
    }

    /// <summary>Every check that needs the whole grid and the legend: shape, characters, the hero, the exit, a way between them.</summary>
    private bool CheckGrid()
    {
        if (rows.Count == 0)
        {
            Problems.File("the grid is empty");
            return false;
        }
        var width = rows[0].Row.Length;
        var ok = true;
        foreach (var (line, row, column) in rows)
        {
            if (row.Length == width) continue;
            // Points at the first cell too many, or just past the end of a short row: with a width
            // of 10, rows of 12 and 8 cells are marked at offsets 10 and 8.
            Problems.At(line.Number, column + Math.Min(row.Length, width),
                $"the grid is not rectangular: this row has {row.Length} cells, the first has {width}");
            ok = false;
        }
        // The loops below read width characters from each row and would run off the end of a short
        // one.
        if (!ok) return false;

        cells = new Glyph[rows.Count, width];
        var heroes = new List<Cell>();
        var exits = new List<Cell>();
        for (var r = 0; r < rows.Count; r++)
        {
            var (line, row, column) = rows[r];
            for (var c = 0; c < width; c++)
            {
                // An unknown character leaves its cell null, so the method returns false before
                // the cells are used. The loop still goes on, to report the other unknown
                // characters as well.
                if (!legend.TryGetValue(row[c], out var glyph))
                {
                    Problems.At(line.Number, column + c, $"'{row[c]}' is not in the legend");
                    ok = false;
                    continue;
                }
                cells[r, c] = glyph;
                switch (glyph.Kind)
                {
                    case Kind.Hero: heroes.Add(new Cell(c, r)); break;
                    case Kind.Exit: exits.Add(new Cell(c, r)); break;
                    case Kind.Mark:
                        if (marks.ContainsKey(glyph.Char))
                            Problems.At(line.Number, column + c, $"the mark '{glyph.Char}' is in the grid twice");
                        else marks[glyph.Char] = new Cell(c, r);
                        break;
                }
            }
        }
        if (!ok) return false;
        if (heroes.Count != 1) Problems.File($"the grid has {heroes.Count} hero starts; it needs exactly one");
        if (exits.Count != 1) Problems.File($"the grid has {exits.Count} exits; it needs exactly one");
        // True means that the cells are filled, not that nothing was reported. heroCell and
        // exitCell are still null here, so AddHeroAndExit must not run after this return.
        if (heroes.Count != 1 || exits.Count != 1) return true;
        heroCell = heroes[0];
        exitCell = exits[0];
        if (!Walkable(heroCell, exitCell))
        {
            var (line, _, column) = rows[exitCell.Row];
            Problems.At(line.Number, column + exitCell.Column, "no walkable way leads from the hero's start to the exit");
        }
        return true;
    }

    /// <summary>
    /// Shared by Walkable and Blocked: a new kind of cell blocks both the hero's way and the
    /// patrols until it is added here.
    /// </summary>
    private static bool IsOpen(Glyph g) => g.Kind is Kind.Floor or Kind.Hero or Kind.Exit or Kind.Mark;

    /// <summary>A way between two cells over open cells, side to side (props and walls block it).</summary>
    private bool Walkable(Cell from, Cell to)
    {
        // A breadth-first search. Cells are marked as seen when they are queued, not when they are
        // taken out, so none is queued twice.
        var seen = new bool[Rows, Columns];
        var queue = new Queue<Cell>();
        queue.Enqueue(from);
        seen[from.Row, from.Column] = true;
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if (c == to.Column && r == to.Row) return true;
            // Side steps only: two walls that touch at a corner close the way between them.
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var nc = c + dc;
                var nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows || seen[nr, nc] || !IsOpen(cells[nr, nc])) continue;
                seen[nr, nc] = true;
                queue.Enqueue(new Cell(nc, nr));
            }
        }
        return false;
    }

    /// <summary>The cells outside the room within the grid, as areas of the ground (the surroundings roof them over).</summary>
    private List<ArenaSurroundings.Area> OutsideAreas()
    {
        var outside = new bool[Rows, Columns];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++) outside[r, c] = cells[r, c].Kind == Kind.Outside;
        var areas = new List<ArenaSurroundings.Area>();
        foreach (var rect in CellRects.Cover(outside))
        {
            var (centre, size) = Span(rect);
            // The ground plane is x and z, so Y holds z here; half the size to either side gives
            // the area's lower and upper corners.
            var c2 = new Vector2(centre.X, centre.Z);
            areas.Add(new ArenaSurroundings.Area(c2 - size / 2, c2 + size / 2));
        }
        return areas;
    }

    /// <summary>A direction word (north, east, south, west and the four between) or a mark, as a yaw in degrees.</summary>
    private bool Yaw(LevelWord word, Vector3 from, out float yaw)
    {
        // Yaw turns from north (+z) towards east (+x). It is 0 on failure too, so only the return
        // value tells a bad word from north.
        yaw = 0;
        switch (word.Text)
        {
            case "north": yaw = 0; return true;
            case "northeast": yaw = 45; return true;
            case "east": yaw = 90; return true;
            case "southeast": yaw = 135; return true;
            case "south": yaw = 180; return true;
            case "southwest": yaw = 225; return true;
            case "west": yaw = 270; return true;
            case "northwest": yaw = 315; return true;
        }
        if (word.Text.Length == 1 && marks.TryGetValue(word.Text[0], out var m))
        {
            // A mark straight to the east gives a d with only a positive X, and Atan2 makes that
            // 90 degrees, the same as 'east'. A mark on the point itself has no direction: yaw
            // stays 0 and the word still counts as good.
            var d = Centre(m.Column, m.Row) - from;
            if (d.LengthSquared() > 1e-6f) yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            return true;
        }
        Problems.At(word, $"'{word.Text}' is neither a direction (north, east, south, west, northeast ...) nor a mark of the grid");
        return false;
    }
}
