namespace Rapsheet.Levels;

/// <summary>What a cover-shooter level must hold together: a route that ends at an exit, waves from 1, police on police points.</summary>
public sealed partial class ShooterLevelBuilder
{
    protected override void Check()
    {
        if (themeWord == null) Problems.File("the header names no theme (a line such as 'theme docks')");
        CheckRoute();
        CheckPoints();
        CheckPolice();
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
