namespace Rapsheet.Levels;

/// <summary>What a cover-shooter level must hold together: a route that ends at an exit, waves from 1, police on police points.</summary>
public sealed partial class ShooterLevelBuilder
{
    protected override void Check()
    {
        CheckTheme();
        CheckRoute();
        CheckPoints();
        CheckPolice();
        if (Problems.Count == 0) CheckWays();
    }

    /// <summary>Footprints (across, along) of the shelters, unturned: a fighter's capsule cannot pass through them.</summary>
    private static readonly Dictionary<string, Vector2> Footprints = new(StringComparer.Ordinal)
    {
        ["Shelters/ConcreteBarrier"] = new(2f, 0.8f),
        ["Shelters/Sandbags"] = new(2.2f, 0.8f),
        ["Shelters/CrateStack"] = new(2.2f, 1.1f),
        ["Shelters/ParkedCar"] = new(1.95f, 4.2f),
    };

    /// <summary>Room a running fighter needs beside a shelter or wall: its capsule's radius and a little.</summary>
    private const float Clearance = 0.45f;

    /// <summary>
    /// Every run in a straight line, the hero's from point to point and each officer's from where it
    /// waits to its points, must pass the shelters and walls: a fighter that runs into one stands
    /// there for good, and a hero that never reaches the exit never wins.
    /// </summary>
    private void CheckWays()
    {
        for (var i = 0; i + 1 < route.Count; i++)
            Way(route[i].At, route[i + 1].At, route[i + 1].Where, $"the hero's run from '{route[i].Name}' to '{route[i + 1].Name}'");
        foreach (var o in police)
        {
            if (o.To is not { } to) continue;
            var from = o.From;
            var p = points[to.Text];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (seen.Add(p.Name))
            {
                Way(from, p.At, to, $"the run of the officer at line {o.At.Line} to '{p.Name}'");
                if (p.Next is not { } next) break;
                from = p.At;
                p = points[next.Text];
            }
        }
        foreach (var p in points.Values)
            if (p.Help is { } help) Way(p.At, points[help.Text].At, help, $"the run from '{p.Name}' to its help point '{help.Text}'");
    }

    private void Way(Vector2 a, Vector2 b, LevelWord where, string what)
    {
        foreach (var s in shelters.Values)
        {
            var size = Footprints.GetValueOrDefault(s.Template, new Vector2(2, 1));
            if (Crosses(a, b, s.At, s.Turn, size))
            {
                Problems.At(where, $"{what} runs into the shelter '{s.Name}': add a transit point around it, or move one of them");
                return;
            }
        }
        foreach (var w in walls)
            if (Crosses(a, b, w.At, 0, w.Size))
            {
                Problems.At(where, $"{what} runs into the wall at ({w.At.X}, {w.At.Y})");
                return;
            }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the rectangle, grown by the clearance.</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 centre, float turn, Vector2 size)
    {
        // Into the rectangle's own frame: a turn of the entity by yaw takes its x axis to (cos, −sin) on the ground.
        var yaw = turn * MathX.Deg2Rad;
        var (sin, cos) = MathF.SinCos(yaw);
        Vector2 Local(Vector2 p)
        {
            var d = p - centre;
            return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        var p0 = Local(a);
        var p1 = Local(b);
        var half = size / 2 + new Vector2(Clearance);
        // Slab test of the segment against the box.
        float t0 = 0, t1 = 1;
        var d = p1 - p0;
        for (var axis = 0; axis < 2; axis++)
        {
            var start = axis == 0 ? p0.X : p0.Y;
            var dir = axis == 0 ? d.X : d.Y;
            var h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (start < -h || start > h) return false;
                continue;
            }
            var ta = (-h - start) / dir;
            var tb = (h - start) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private void CheckRoute()
    {
        if (route.Count < 3)
        {
            Problems.File("the route needs at least a start, a penult point and an exit");
            return;
        }
        if (route[0].Kind != PointKind.Start) Problems.At(route[0].Where, "the route's first point is its start (kind 'start')");
        for (var i = 1; i < route.Count; i++)
            if (route[i].Kind == PointKind.Start) Problems.At(route[i].Where, "only the route's first point is a start");
        var last = route[^1];
        if (last.Kind != PointKind.Exit) Problems.At(last.Where, "the route ends at an exit (kind 'exit'): the hero must reach one to win");
        for (var i = 0; i < route.Count - 1; i++)
            if (route[i].Kind == PointKind.Exit) Problems.At(route[i].Where, "the exit is the route's last point");
        var penults = route.Count(p => p.Kind == PointKind.Penult);
        if (penults != 1 || route[^2].Kind != PointKind.Penult)
            Problems.At(route[^2].Where, "the point before the exit, and only that one, is the penult point (kind 'penult'): the level is decided there");
    }

    private void CheckPoints()
    {
        foreach (var p in points.Values)
        {
            if (p.Behind is { } b && !shelters.ContainsKey(b.Text)) Problems.At(b, $"no shelter '{b.Text}' in [shelters]");
            if (p.Help is { } h && !points.ContainsKey(h.Text)) Problems.At(h, $"a help point is a police point: no '{h.Text}' in [points]");
            if (p.Next is { } n && !points.ContainsKey(n.Text)) Problems.At(n, $"the police's routes run on police points: no '{n.Text}' in [points]");
        }
    }

    private void CheckPolice()
    {
        var waves = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var o in police)
        {
            var at = route.Find(p => p.Name == o.At.Text);
            if (at == null) { Problems.At(o.At, $"no route point '{o.At.Text}' (officers are fought from a cover point of the route)"); continue; }
            if (at.Kind != PointKind.Cover) { Problems.At(o.At, $"'{o.At.Text}' is a {at.Kind.ToString().ToLowerInvariant()} point: officers are fought from cover points"); continue; }
            if (o.Wave < 1) { Problems.At(o.WaveWord, "waves are numbered from 1"); continue; }
            if (o.To is { } to && !points.ContainsKey(to.Text))
                Problems.At(to, route.Exists(p => p.Name == to.Text)
                    ? $"'{to.Text}' is a point of the hero's route: an officer runs to a police point of [points]"
                    : $"no police point '{to.Text}' in [points]");
            if (!waves.TryGetValue(at.Name, out var set)) waves[at.Name] = set = new SortedSet<int>();
            set.Add(o.Wave);
        }
        foreach (var (name, set) in waves)
        {
            var expected = 1;
            foreach (var w in set)
            {
                if (w != expected)
                {
                    var where = police.Find(o => o.At.Text == name && o.Wave == w)!;
                    Problems.At(where.WaveWord, $"the waves of '{name}' run from 1 without a gap: wave {expected} is missing before wave {w}");
                    break;
                }
                expected++;
            }
        }
    }
}
