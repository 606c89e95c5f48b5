using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// Builds a driving level (<c>level drive</c>): a row of parameters over the street's templates.
/// The header names the district's theme (its sun and light); the <c>[street]</c> section names
/// the stretch of street the city recycles, the traffic car of its pool, the hero's car with the
/// lane it starts in, and the police cars of the end. The traffic's density is not written here:
/// it follows the level's difficulty in the level table. The format is described in
/// <c>Content/Levels.md</c>.
/// </summary>
public sealed class DriveLevelBuilder : LevelBuilder
{
    public const string DefaultTraffic = "Cars/TrafficCar";
    public const string DefaultCar = "Cars/RacingHeroCar";
    public const string DefaultPolice = "Cars/PoliceChase";
    /// <summary>The police wait this far back until the end of the drive brings them in.</summary>
    public const float PoliceWaitingX = -200f;

    private string? stretch;
    private string traffic = DefaultTraffic;
    private string car = DefaultCar;
    private string police = DefaultPolice;
    private float laneZ = -City.LANE_Z;

    public DriveLevelBuilder()
    {
        ThemeKey();
        Section("street", ReadStreet, required: true);
    }

    private void ReadStreet(LevelSection section)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in section.Lines)
        {
            var key = line.Words[0];
            if (!seen.Add(key.Text))
            {
                Problems.At(key, $"'{key.Text}' is given twice");
                continue;
            }
            switch (key.Text)
            {
                case "stretch":
                    if (ReadTemplate(line, "stretch TEMPLATE", out var s)) stretch = s;
                    break;
                case "traffic":
                    if (ReadTemplate(line, "traffic TEMPLATE", out var t)) traffic = t;
                    break;
                case "police":
                    if (ReadTemplate(line, "police TEMPLATE", out var p)) police = p;
                    break;
                case "car":
                    ReadCar(line);
                    break;
                default:
                    Problems.At(key, $"unknown line '{key.Text}' (the street reads: stretch, traffic, car, police)");
                    break;
            }
        }
    }

    private bool ReadTemplate(LevelLine line, string usage, out string path)
    {
        path = "";
        if (!Arguments(line, 1, usage, out var args)) return false;
        if (args.Count > 1) Problems.At(args[1], $"'{args[1].Text}' is one word too many (expected {usage})");
        if (!TemplatePath(args[0])) return false;
        path = args[0].Text;
        return true;
    }

    /// <summary><c>car TEMPLATE [lane left|right]</c>: the lanes as the player sees them, looking down the street.</summary>
    private void ReadCar(LevelLine line)
    {
        if (!Arguments(line, 1, "car TEMPLATE [lane left|right]", out var args)) return;
        if (TemplatePath(args[0])) car = args[0].Text;
        for (var i = 1; i < args.Count; i++)
        {
            if (args[i].Text != "lane" || i + 1 >= args.Count)
            {
                Problems.At(args[i], $"expected 'lane left' or 'lane right', not '{args[i].Text}'");
                return;
            }
            var side = args[++i];
            // The camera looks down +x, so the screen's left is +z.
            if (side.Text == "left") laneZ = City.LANE_Z;
            else if (side.Text == "right") laneZ = -City.LANE_Z;
            else Problems.At(side, $"a lane is 'left' or 'right', not '{side.Text}'");
        }
    }

    protected override void Check()
    {
        CheckTheme();
        if (stretch == null) Problems.File("the [street] section names no stretch of street (a line such as 'stretch Street/StretchDocks')");
    }

    protected override JsonObject Emit()
    {
        var theme = Theme!;
        var root = new Node(RootName).With("Level");
        root.Add(Sun(theme));
        root.Add(new Node("CityWrapper"));
        root.Add(new Node("City").With("City",
            ("CityWrapper", Node.Ref("CityWrapper")),
            ("CityPartTemplate", "@" + stretch),
            ("EnemyTemplate", "@" + traffic),
            ("PoliceCars", Node.Ref("PoliceCars"))));
        root.Add(Node.Of(car, "Getaway").At(new Vector3(0, 0, laneZ)));
        root.Add(Node.Of(police, "PoliceCars").At(new Vector3(PoliceWaitingX, 0, 0)));
        theme.ThrowIfAny();
        return root.Json;
    }

}
