/*
 * Turns the level's route, police points, officers, shelters, walls and props into one JSON entity
 * tree. Emit first fills a shared geometry object with scenery and walls, then adds the entities
 * group by group under a single root. Entities refer to each other by name, so a name and each
 * reference to it come from the same prefix helper or the same index in the police list. Route and
 * point names are used here without another lookup, which relies on the Check methods having
 * refused unknown names and routes shorter than three points.
 */
using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>What the route, the shelters, the police and the scenery become: entities of the level's tree.</summary>
public sealed partial class ShooterLevelBuilder
{
    /// <summary>How far ahead of a point its direction marker stands when the file gives none.</summary>
    private const float FaceDistance = 3f;

    protected override JsonObject Emit()
    {
        var theme = Theme!;
        var root = new Node(RootName).With("Level", SceneFields());
        root.Add(Sun(theme));
        var geometry = new StaticGeometry();
        var (min, max) = Bounds();
        new ShooterScenery(theme, geometry, setting, min, max, route[0].At, Seed).Build();
        foreach (var w in walls)
        {
            // Positions in the file are flat: X runs across and Y becomes the world's Z. The
            // centre lies at half the height so that the wall stands on the ground: a height of 3
            // gives a centre at 1.5.
            var centre = new Vector3(w.At.X, w.Height / 2, w.At.Y);
            var size = new Vector3(w.Size.X, w.Height, w.Size.Y);
            geometry.Box(w.Colour ?? theme.Colour("wall"), centre, size);
            // The cap is 0.12 thick and centred 0.06 above the wall, so its underside rests on the
            // top: on a wall 3 high it fills 3 to 3.12. It juts out 0.04 on each side, and only
            // the wall itself is passed to Solid.
            geometry.Box(theme.Colour("cap"), centre + new Vector3(0, w.Height / 2 + 0.06f, 0), size with { Y = 0.12f } + new Vector3(0.08f, 0, 0.08f));
            geometry.Solid(centre, size);
        }
        root.Add(Ground(min, max));
        root.Add(geometry.Meshes("Scenery"));
        root.Add(geometry.Colliders("Walls"));
        for (var i = 0; i < props.Count; i++)
            root.Add(Node.Of(props[i].Template, $"Prop{i + 1}").At(Flat(props[i].At)).Turned(props[i].Turn));
        foreach (var s in shelters.Values)
        {
            // Off the walls layer: the police see over their cover and stand up to fire across it.
            var n = Node.Of(s.Template, ShelterName(s.Name)).At(Flat(s.At)).Turned(s.Turn);
            n.Json["layer"] = 0;
            root.Add(n);
        }
        AddRoute(root);
        AddPolicePoints(root);
        AddPolice(root);
        AddHero(root);
        if (scenes != null) root.Add(Node.Of(scenes, "Set"));
        // Asked after the last use of the theme and before the tree is handed over, so a theme
        // that throws here yields no level.
        theme.ThrowIfAny();
        return root.Json;
    }

    /// <summary>
    /// Tests the same condition as the step in Emit that adds "Set", so these references are
    /// written only when the entity they lead to is in the tree.
    /// </summary>
    private (string, JsonNode?)[] SceneFields() => scenes == null
        ? Array.Empty<(string, JsonNode?)>()
        : new (string, JsonNode?)[] { ("Intro", Node.Ref("Set/Intro")), ("Outro", Node.Ref("Set/Outro")), ("OutroDead", Node.Ref("Set/OutroDead")) };

    /// <summary>
    /// The prefixes keep the groups apart: a route point, a police point and a shelter all called
    /// "a" become P_a, E_a and S_a.
    /// </summary>
    private static string RouteName(string name) => "P_" + name;
    private static string PoliceName(string name) => "E_" + name;
    private static string ShelterName(string name) => "S_" + name;
    private static string CopName(int i) => $"Cop{i + 1}";

    private static Vector3 Flat(Vector2 p) => new(p.X, 0, p.Y);

    /// <summary>A point with its direction marker as a child at <paramref name="face"/>.</summary>
    private static Node Point(string name, Vector2 at, Vector2 face, List<(string, JsonNode?)> fields)
    {
        // The marker is a child, so its position is relative to the point: a point at (2, 10)
        // facing (2, 7) gets a marker at (0, 0, -3). The caller's list is added to.
        fields.Add(("Direction", Node.Ref(name + "_Dir")));
        return new Node(name).At(Flat(at)).With("LevelPoint", fields.ToArray()).Add(new Node(name + "_Dir").At(Flat(face - at)));
    }

    /// <summary>The hero's points from the one after the start, each leading to the next.</summary>
    private void AddRoute(Node root)
    {
        // Starts at 1 because the start becomes no entity; it only places the hero.
        for (var i = 1; i < route.Count; i++)
        {
            var p = route[i];
            var fields = new List<(string, JsonNode?)>
            {
                ("IsShelter", p.Kind == PointKind.Cover),
                ("IsTransit", p.Kind == PointKind.Transit),
                ("IsPenult", p.Kind == PointKind.Penult),
                ("IsExit", p.Kind == PointKind.Exit),
            };
            if (i + 1 < route.Count) fields.Add(("NextPoint", Node.Ref(RouteName(route[i + 1].Name))));
            var enemies = new JsonArray();
            // The index names the officer, so AddPolice must walk the same list in the same order.
            for (var k = 0; k < police.Count; k++)
                if (police[k].At.Text == p.Name) enemies.Add(Node.Ref(CopName(k)));
            if (enemies.Count > 0) fields.Add(("Enemies", enemies));
            var face = p.Face ?? p.At + new Vector2(0, -FaceDistance);
            root.Add(Point(RouteName(p.Name), p.At, face, fields));
        }
    }

    private void AddPolicePoints(Node root)
    {
        foreach (var p in points.Values)
        {
            var fields = new List<(string, JsonNode?)> { ("IsEnemy", true), ("IsShelter", p.Cover), ("DelayToNextPoint", p.Stay) };
            if (p.Behind is { } b) fields.Add(("ShelterObject", Node.Ref(ShelterName(b.Text))));
            if (p.Help is { } h) fields.Add(("HelpPoint", Node.Ref(PoliceName(h.Text))));
            if (p.Next is { } n) fields.Add(("NextPoint", Node.Ref(PoliceName(n.Text))));
            // The police face the hero's side of the street unless told otherwise.
            var face = p.Face ?? p.At + new Vector2(0, FaceDistance);
            root.Add(Point(PoliceName(p.Name), p.At, face, fields));
        }
    }

    private void AddPolice(Node root)
    {
        for (var i = 0; i < police.Count; i++)
        {
            var o = police[i];
            var name = CopName(i);
            var fields = new List<(string, JsonNode?)>
            {
                ("Geometry", Node.Ref(name + "/Figure/Geometry")),
                ("CurrentWeaponIndex", o.Weapon),
                ("WaveNumber", o.Wave),
                ("IsFightToDeath", o.Death),
                ("StartHideDelay", o.Delay),
            };
            // An optional value that is absent leaves its field out instead of writing null.
            if (o.To is { } to) fields.Add(("FirstPoint", Node.Ref(PoliceName(to.Text))));
            if (o.Open is { } open) fields.Add(("OPEN_DELAY", open));
            if (o.Hide is { } hide) fields.Add(("HIDE_DELAY", hide));
            var cop = Node.Of(o.Woman ? "Fighters/PoliceWoman" : "Fighters/PoliceOfficer", name).At(Flat(o.From)).With("ShooterEnemy", fields.ToArray());
            cop.Json["layer"] = Const.LAYER_ENEMIES;
            root.Add(cop);
        }
    }

    private void AddHero(Node root)
    {
        var start = route[0].At;
        var first = route[1].At - start;
        // Yaw 0 looks along +Z, hence X before Y: a first run of (5, 0) gives 90 and (0, -5) gives
        // 180. When the two points coincide there is no direction to take, and 180 is used.
        var yaw = first.LengthSquared() > 1e-6f ? MathF.Atan2(first.X, first.Y) * MathX.Rad2Deg : 180f;
        var hero = Node.Of("Fighters/Hero", "Hero").At(Flat(start)).Turned(yaw)
            .With("ShooterHero", ("Geometry", Node.Ref("Hero/Figure/Geometry")), ("CurrentWeaponIndex", Game.WEAPON_INDEX_PISTOL), ("FirstPoint", Node.Ref(RouteName(route[1].Name))))
            .With("AudioObject", ("audioSources", new JsonArray(Node.Ref("Hero/Getaway"))))
            .Add(new Node("Getaway").With("AudioSource", ("Clip", SoundClips.CAR_DOOR)));
        hero.Json["layer"] = Const.LAYER_HERO;
        root.Add(hero);
    }

    /// <summary>The ground the level is played on: every position of the file, with room around for the camera.</summary>
    private (Vector2 Min, Vector2 Max) Bounds()
    {
        // Inverted extremes let the first position replace both. Walls and props do not widen the
        // area. Positions from (-3, 0) to (5, 40) give (-15, -24) to (17, 54).
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector2 p)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        foreach (var p in route) Take(p.At);
        foreach (var p in points.Values) Take(p.At);
        foreach (var o in police) Take(o.From);
        foreach (var s in shelters.Values) Take(s.At);
        // The camera stands 8 behind the hero and looks far down the street.
        return (min - new Vector2(12, 24), max + new Vector2(12, 14));
    }

    private static Node Ground(Vector2 min, Vector2 max)
    {
        var centre = (min + max) * 0.5f;
        // Adds 20 beyond the bounds on each side. With a thickness of 1 and its centre at -0.5,
        // the ground's top lies at height 0, where Flat puts the entities.
        var size = max - min + new Vector2(40);
        return new Node("Ground").At(new Vector3(centre.X, -0.5f, centre.Y)).Scaled(new Vector3(size.X, 1, size.Y)).Solid().With("BoxCollider");
    }


}
