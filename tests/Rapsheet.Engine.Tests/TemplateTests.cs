/*
 * Checks how JSON templates become live entities: parsing, field conversion, reference wiring,
 * nesting, delayed building, scene loading and error reports. The small component types at the top
 * are the targets that the JSON names, and they record what happened to them so that the tests can
 * look. WorldWith builds a world over a folder of given files; Templates.Get then parses and
 * validates one file, throwing a TemplateException that lists its problems, and
 * ActiveScene.Instantiate builds entities from the result. Expected messages are compared as text,
 * so a change of wording in the loader shows up here.
 */
using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Tests;

public class Gun : Component
{
    /// <summary>
    /// A file that leaves this unset is refused at load. Walker inherits the field and with it the
    /// rule.
    /// </summary>
    [RequiredField]
    public Template? Ammo;
}

/// <summary>
/// Must sit on an entity that also has a Mover. The companion may come from the file itself or from
/// the template the entity is built from.
/// </summary>
[RequiresComponent(typeof(Mover))]
public class Walker : Gun
{
}

/// <summary>
/// Carries one field for each kind of value the Squad template sets, from plain numbers to
/// references and lists. The defaults differ from the values in the JSON, so a field that was
/// skipped does not pass for one that was set.
/// </summary>
public class Mover : Component
{
    public float Speed = 1;
    public int Count;
    public bool Flag;
    public string Label = "";
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Key Bound;
    public Entity? Target;
    public Transform? Anchor;
    public Mover? Partner;
    public List<Transform> Path = new();
    public Mover[] Friends = Array.Empty<Mover>();
    public List<int> Numbers = new();
    public Template? Shot;
    public TextResource? Notes;
    /// <summary>
    /// A plain class, not a component: it is filled from a nested JSON object, and each instance
    /// must get its own copy.
    /// </summary>
    public Stats? Numbers2;
    public List<Binding> OnHit = new();
    /// <summary>
    /// Private and not named in the templates. It must keep its 3 through loading.
    /// </summary>
    private int secret = 3;

    public int Secret => secret;
    public bool AwakeSawPartner;
    /// <summary>
    /// Collects the calls made through bindings in the order they arrive, with null for none of
    /// them: Ping adds a word, the others add their boxed argument.
    /// </summary>
    public readonly List<object?> Received = new();

    /// <summary>
    /// Remembers whether Partner was already set when Awake ran, which is how a test can tell that
    /// wiring comes before waking.
    /// </summary>
    public override void Awake() => AwakeSawPartner = Partner != null;

    /// <summary>
    /// These three differ in what they take: nothing, an int or a bool. A binding must match both
    /// the name and the argument type, so "Hit" without an argument or with true is a load error.
    /// </summary>
    public void Ping() => Received.Add("ping");
    public void Hit(int amount) => Received.Add(amount);
    public void Toggle(bool on) => Received.Add(on);
}

public class Lamp : Component
{
    public int Enables;
    /// <summary>
    /// Counts instead of setting a flag, so that being enabled twice would show.
    /// </summary>
    public override void OnEnable() => Enables++;
}

/// <summary>
/// Fails in its constructor, so a template that uses it is well formed but breaks while its
/// entities are being built.
/// </summary>
public class Fragile : Component
{
    public Fragile() => throw new InvalidOperationException("cracked");
}

public class Stats
{
    public int Hp;
    public float Armor;
}

public class TemplateTests
{
    /// <summary>
    /// Passing the assembly that holds Mover lets the JSON name this project's own component types;
    /// file names given here become template paths without their extension.
    /// </summary>
    private static World WorldWith(params (string, string)[] files) =>
        new(new WorldOptions { ContentRoot = Fixtures.Dir(files), ComponentAssemblies = new[] { typeof(Mover).Assembly } });

    private const string Squad = """
        {
          "name": "Squad",
          "children": [
            { "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0], "tag": "Human", "layer": 8,
              "components": [ { "type": "Mover", "Speed": 2.5, "Count": 4, "Flag": true, "Label": "alpha",
                "Offset": [1, 0, -1], "Turn": [0, 180, 0], "Tint": "#87dbeb", "Bound": "Space",
                "Target": "$B", "Anchor": "$B", "Partner": "$B", "Path": [ "$A", "$B" ], "Friends": [ "$B" ],
                "Numbers": [ 1, 2, 3 ], "Shot": "@Bits/Bullet", "Notes": "@Bits/notes",
                "Numbers2": { "Hp": 10, "Armor": 0.5 },
                "OnHit": [ { "target": "$B", "call": "Ping" }, { "target": "$B", "call": "Hit", "arg": 7 },
                           { "target": "$B", "call": "Toggle", "arg": false }, { "target": "$C", "call": "SetActive", "arg": false } ] } ] },
            { "name": "B", "components": [ { "type": "Mover" } ] },
            { "name": "C" },
            { "template": "Bits/Bullet", "name": "Shot", "position": [0, 1, 0] }
          ]
        }
        """;

    /// <summary>
    /// The notes begin with a byte order mark, which must be gone when the text is read: the test
    /// expects plain "hello".
    /// </summary>
    private static World SquadWorld() => WorldWith(
        ("Squad.json", Squad),
        ("Bits/Bullet.json", """{ "name": "Bullet", "tag": "Bullet", "components": [ { "type": "Mover", "Speed": 40 } ], "children": [ { "name": "Trail" } ] }"""),
        ("Bits/notes.txt", "\uFEFFhello"));

    [Fact]
    public void A_template_sets_fields_resolves_references_and_wakes_the_tree_after_wiring()
    {
        var world = SquadWorld();
        var t = world.Templates.Get("Squad");
        // The root is placed at x = 10 and A sits at (1, 2, 3) below it, so A's world position
        // must come out as (11, 2, 3), give or take rounding from the rotation maths.
        var root = world.ActiveScene.Instantiate(t, new Vector3(10, 0, 0), Quaternion.Identity);
        var a = root.Transform.Find("A")!.Entity;
        var b = root.Transform.Find("B")!.Entity;
        var m = a.GetComponent<Mover>()!;

        Assert.Equal((2.5f, 4, true, "alpha"), (m.Speed, m.Count, m.Flag, m.Label));
        Assert.Equal(new Vector3(1, 0, -1), m.Offset);
        Assert.Equal(Color.Html("#87dbeb"), m.Tint);
        Assert.Equal(Key.Space, m.Bound);
        Assert.Equal(("Human", 8), (a.Tag, a.Layer));
        Assert.True(Vector3.Distance(new Vector3(11, 2, 3), a.Transform.Position) < 1e-4f);
        // The same "$B" gives three different things, chosen by the field's type: the entity, its
        // transform or its Mover.
        Assert.Same(b, m.Target);
        Assert.Same(b.Transform, m.Anchor);
        Assert.Same(b.GetComponent<Mover>(), m.Partner);
        Assert.Equal(new[] { a.Transform, b.Transform }, m.Path);
        Assert.Equal(new[] { 1, 2, 3 }, m.Numbers);
        Assert.Equal("Bullet", m.Shot!.RootName);
        Assert.Equal("hello", m.Notes!.Text);
        Assert.Equal((10, 0.5f), (m.Numbers2!.Hp, m.Numbers2.Armor));
        Assert.True(m.AwakeSawPartner);
        Assert.Equal(3, m.Secret);

        var shot = root.Transform.Find("Shot")!.Entity;
        // Tag and speed come from the Bullet file, while the name used to find the entity was
        // overridden by Squad.
        Assert.Equal(("Bullet", 40f), (shot.Tag, shot.GetComponent<Mover>()!.Speed));
        Assert.NotNull(shot.Transform.Find("Trail"));

        // Three bindings land on B's Mover in file order. The fourth calls SetActive on C, which
        // has no component in the file, so a binding can also reach the entity itself.
        foreach (var binding in m.OnHit) binding.Invoke();
        Assert.Equal(new object?[] { "ping", 7, false }, b.GetComponent<Mover>()!.Received);
        Assert.False(root.Transform.Find("C")!.Entity.ActiveSelf);
    }

    [Fact]
    public void A_template_is_parsed_once_and_its_instances_share_nothing_mutable()
    {
        var world = SquadWorld();
        var t = world.Templates.Get("Squad");
        Assert.Same(t, world.Templates.Get("Squad"));
        var one = world.ActiveScene.Instantiate(t).Transform.Find("A")!.Entity.GetComponent<Mover>()!;
        var two = world.ActiveScene.Instantiate(t).Transform.Find("A")!.Entity.GetComponent<Mover>()!;
        // Changes one instance's list. If instances shared the parsed list, the 99 would appear in
        // the other one.
        one.Numbers.Add(99);
        Assert.Equal(new[] { 1, 2, 3 }, two.Numbers);
        Assert.NotSame(one.Partner, two.Partner);
        Assert.NotSame(one.Numbers2, two.Numbers2);
    }

    /// <summary>
    /// A message reads file, entity path, component, field, problem. The root's name is left out of
    /// the path to a child (Hero/Mover) but used for the root itself (L/Mover), and an unnamed
    /// child goes by its template's name. Some cases look valid at first sight: 1e999 is legal JSON
    /// but too large for a float, and 4242 is a number that no Key has. A broken syntax reports
    /// line and column instead of an entity path.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "children": [ { "name": "Hero", "components": [ { "type": "Mover", "Sped": 2 } ] } ] }""", "Level: Hero/Mover: no field 'Sped'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Nope" } ] }""", "Level: L: no component type 'Nope'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Speed": "fast" } ] }""", "Level: L/Mover.Speed: must be a number")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Partner": "$Ghost" } ] }""", "Level: L/Mover.Partner: no entity named 'Ghost' in this file")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Partner": "$X" } ], "children": [ { "name": "X" } ] }""", "Level: L/Mover.Partner: 'X' has no Mover")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Target": "$X" } ], "children": [ { "name": "X" }, { "name": "X" } ] }""", "Level: L/Mover.Target: 'X' names 2 entities")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "OnHit": [ { "target": "$L", "call": "Hit" } ] } ] }""", "Level: L/Mover.OnHit[0]: 'L' has no operation Hit()")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "OnHit": [ { "target": "$L", "call": "Hit", "arg": true } ] } ] }""", "Level: L/Mover.OnHit[0]: 'L' has no operation Hit(bool)")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Shot": "@Missing" } ] }""", "Level: L/Mover.Shot: no template 'Missing'")]
    [InlineData("""{ "name": "L", "children": [ { "template": "Missing" } ] }""", "Level: Missing: no template 'Missing'")]
    [InlineData("""{ "name": "L", "postion": [0, 0, 0] }""", "Level: L: unknown key 'postion'")]
    [InlineData("""{ "name": "L", "layer": 40 }""", "Level: L: 'layer' must be an integer from 0 to 31")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Bound": "Shift" } ] }""", "Level: L/Mover.Bound: must be one of")]
    [InlineData("{ \"name\": \"L\",\n  \"children\": [ }", "Level: line 2, column")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Target": "$X/Nope" } ], "children": [ { "name": "X" } ] }""", "Level: L/Mover.Target: 'X' has no child 'Nope'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Partner": "$X/Y" } ], "children": [ { "name": "X", "children": [ { "name": "Y" } ] } ] }""", "Level: L/Mover.Partner: 'X/Y' has no Mover")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Bound": 4242 } ] }""", "Level: L/Mover.Bound: must be one of")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Speed": 1e999 } ] }""", "Level: L/Mover.Speed: must be a number")]
    [InlineData("""{ "scene": "S", "entities": [ { "name": "Canvas", "children": [ { "name": "Panel", "components": [ { "type": "Mover", "Nope": 1 } ] } ] } ] }""", "Level: Canvas/Panel/Mover: no field 'Nope'")]
    public void Every_problem_names_the_file_and_the_entity_path(string json, string expected)
    {
        var world = WorldWith(("Level.json", json));
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Level"));
        // Compares only the beginning, since some messages go on, for instance with the list of
        // permitted values, and a file may have further problems.
        Assert.Contains(ex.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_a_problem_builds_nothing_and_reports_all_its_problems()
    {
        var world = WorldWith(("Level.json", """
            { "name": "L", "children": [
                { "name": "Good", "components": [ { "type": "Mover" } ] },
                { "name": "Bad", "components": [ { "type": "Mover", "Speed": true, "Nope": 1 } ] } ] }
            """));
        var before = world.ComponentCount;
        // Get is evaluated first and throws, so Instantiate is not reached. The two problems are
        // the wrong type of Speed and the unknown Nope, found in one pass so an author can mend
        // both at once.
        var ex = Assert.Throws<TemplateException>(() => world.ActiveScene.Instantiate(world.Templates.Get("Level")));
        Assert.Equal(2, ex.Problems.Count);
        Assert.Equal(before, world.ComponentCount);
        Assert.Empty(world.ActiveScene.Roots);
        // Asking again gives the same answer without reading the file again.
        Assert.Throws<TemplateException>(() => world.Templates.Get("Level"));
    }

    [Fact]
    public void A_template_that_fails_while_building_leaves_nothing_and_a_broken_scene_keeps_the_old_one()
    {
        var world = WorldWith(
            ("Crate.json", """{ "name": "Crate", "children": [ { "name": "Lid", "components": [ { "type": "Mover" } ] }, { "name": "Glass", "components": [ { "type": "Fragile" } ] } ] }"""),
            ("Scenes/Good.json", """{ "scene": "Good", "entities": [ { "name": "Keeper" } ] }"""),
            ("Scenes/Broken.json", """{ "scene": "Broken", "entities": [ { "name": "Oops", "components": [ { "type": "Nope" } ] } ] }"""));
        using var log = Log.Capture();
        // Taken before the failure to compare with afterwards. Lid and its Mover stand before
        // Glass in the file, so a half-built tree could be left behind.
        var before = world.ComponentCount;
        var ex = Assert.Throws<TemplateException>(() => world.ActiveScene.Instantiate(world.Templates.Get("Crate")));
        Assert.Contains("cracked", ex.Message);
        Assert.Empty(world.ActiveScene.Roots);
        // The root list must be empty at once, but the component count is compared only after a
        // frame has run.
        world.Tick(1 / 60f);
        Assert.Equal(before, world.ComponentCount);

        world.Scenes.Register("Good", "Scenes/Good");
        world.Scenes.Register("Broken", "Scenes/Broken");
        world.Scenes.LoadNow("Good");
        // Load only asks for the scene and lets the next Tick do the work, so its failure goes to
        // the log. LoadNow below works at once and throws to its caller.
        world.Scenes.Load("Broken");
        world.Tick(1 / 60f);   // the load fails at the start of the frame, and the frame goes on
        Assert.Equal("Good", world.ActiveScene.Name);
        Assert.NotNull(world.FindEntity("Keeper"));
        Assert.Contains(log.Errors, e => e.Contains("Broken") && e.Contains("Nope"));
        Assert.Throws<TemplateException>(() => world.Scenes.LoadNow("Broken"));
    }

    /// <summary>What a template builds below a switched-off entity is off with it, and comes on (once) when it does.</summary>
    [Fact]
    public void A_child_built_under_a_switched_off_entity_is_off_until_its_parent_is_switched_on()
    {
        // Only Head is marked inactive. Bulb has no setting of its own, so it is off purely
        // through its parent, and Lamp must not be enabled while the tree is built.
        var world = WorldWith(("Post.json", """{ "name": "Post", "children": [ { "name": "Head", "active": false, "children": [ { "name": "Bulb", "components": [ { "type": "Lamp" } ] } ] } ] }"""));
        var post = world.ActiveScene.Instantiate(world.Templates.Get("Post"));
        var bulb = post.Transform.Find("Head/Bulb")!.Entity;
        var lamp = bulb.GetComponent<Lamp>()!;
        Assert.Equal((false, 0), (bulb.ActiveInHierarchy, lamp.Enables));
        post.Transform.Find("Head")!.Entity.SetActive(true);
        Assert.Equal((true, 1), (bulb.ActiveInHierarchy, lamp.Enables));
    }

    /// <summary>A child marked "later" is a switched-off stand-in with its template's name, place and tag; its content comes when it is switched on or asked for, once.</summary>
    [Fact]
    public void A_child_built_later_stands_in_switched_off_until_it_is_switched_on_or_asked_for()
    {
        var world = WorldWith(
            ("Bits/Bullet.json", """{ "name": "Bullet", "tag": "Bullet", "components": [ { "type": "Mover", "Speed": 40 } ], "children": [ { "name": "Trail" } ] }"""),
            ("Crate.json", """
                { "name": "Crate", "components": [ { "type": "Mover", "Target": "$Lid", "Path": [ "$Lid" ] } ],
                  "children": [ { "template": "Bits/Bullet", "name": "Lid", "position": [0, 2, 0], "active": false, "later": true } ] }
                """));
        var template = world.Templates.Get("Crate");
        var one = world.ActiveScene.Instantiate(template);
        var two = world.ActiveScene.Instantiate(template);
        var lid = one.Transform.Find("Lid")!.Entity;
        Assert.Same(lid, one.GetComponent<Mover>()!.Target);
        // The tag is already Bullet although there is no component and no child yet, so it was
        // read from the template ahead of its content.
        Assert.Equal((false, true, 0, 0, "Bullet"), (lid.ActiveSelf, lid.HasLaterContent, lid.Components.Count, lid.Transform.ChildCount, lid.Tag));
        Assert.Equal(new Vector3(0, 2, 0), lid.Transform.LocalPosition);

        var before = world.ComponentCount;
        lid.SetActive(true);
        Assert.False(lid.HasLaterContent);
        Assert.Equal(40f, lid.GetComponent<Mover>()!.Speed);
        Assert.NotNull(lid.Transform.Find("Trail"));
        // One more component: Bullet's Mover. Trail is a new entity but has no component that
        // counts.
        Assert.Equal(before + 1, world.ComponentCount);

        // Asked for while switched off, the content is built and stays off; a second ask builds nothing more.
        var other = two.Transform.Find("Lid")!.Entity;
        other.BuildLaterContent();
        other.BuildLaterContent();
        other.SetActive(true);
        // Two more than before: one Mover in each of the two crates' lids. Building twice for the
        // second lid, or again when it is switched on, would give a higher count.
        Assert.Equal(before + 2, world.ComponentCount);
        Assert.Single(other.Transform.Children);
    }

    [Theory]
    [InlineData("""{ "name": "L", "template": "Box", "active": false, "later": true }""", "Level: L: 'later' is for a child")]
    [InlineData("""{ "name": "L", "children": [ { "name": "X", "active": false, "later": true } ] }""", "Level: X: 'later' needs a \"template\"")]
    [InlineData("""{ "name": "L", "children": [ { "template": "Box", "active": false, "later": true, "components": [ { "type": "Mover" } ] } ] }""", "Level: Box: an entity built later has only its template")]
    [InlineData("""{ "name": "L", "children": [ { "template": "Box", "later": true } ] }""", "Level: Box: an entity built later must start switched off")]
    [InlineData("""{ "name": "L", "children": [ { "template": "Box", "active": false, "later": 1 } ] }""", "Level: Box: 'later' must be true or false")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Partner": "$X" } ], "children": [ { "template": "Box", "name": "X", "active": false, "later": true } ] }""", "Level: L/Mover.Partner: 'X' is built later")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "Anchor": "$X/Trail" } ], "children": [ { "template": "Box", "name": "X", "active": false, "later": true } ] }""", "Level: L/Mover.Anchor: 'X' is built later")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Mover", "OnHit": [ { "target": "$X", "call": "SetActive", "arg": true } ] } ], "children": [ { "template": "Box", "name": "X", "active": false, "later": true } ] }""", "Level: L/Mover.OnHit[0]: 'X' is built later")]
    public void A_child_built_later_is_a_template_placed_switched_off_that_nothing_reaches_into(string json, string expected)
    {
        // Box really has a Mover and a Trail, so the reference cases fail because X is built later
        // and not because the thing they name is missing.
        var world = WorldWith(("Level.json", json), ("Box.json", """{ "name": "Box", "components": [ { "type": "Mover" } ], "children": [ { "name": "Trail" } ] }"""));
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Level"));
        Assert.Contains(ex.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the last case Ammo is set, so the inherited required field is satisfied and only the
    /// companion is at fault. Shell has a Mover, but a template held in a field adds nothing to
    /// Walker's own entity.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "components": [ { "type": "Gun" } ] }""", "Level: L/Gun: the field 'Ammo' must be set")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Gun", "Ammo": "@Nope" } ] }""", "Level: L/Gun.Ammo: no template 'Nope'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Walker", "Ammo": "@Shell" } ] }""", "Level: L: Walker needs a Mover on the same entity")]
    public void Required_fields_and_companion_components_are_checked_when_the_file_loads(string json, string expected)
    {
        var world = WorldWith(("Level.json", json), ("Shell.json", """{ "name": "Shell", "components": [ { "type": "Mover" } ] }"""));
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Level"));
        // Compares the complete list, so one mistake must give one message. An Ammo naming a
        // missing template must not be reported as unset as well.
        Assert.Equal(new[] { expected }, ex.Problems);
    }

    [Fact]
    public void A_companion_from_the_nested_template_counts_and_a_broken_nested_template_is_blamed_on_itself()
    {
        // In Good, the Walker is added in the outer file while its Mover comes from Body. In
        // Level, the mistake sits one file down, in Broken.
        var world = WorldWith(
            ("Body.json", """{ "name": "Body", "components": [ { "type": "Mover" } ] }"""),
            ("Broken.json", """{ "name": "Broken", "children": [ { "name": "Arm", "components": [ { "type": "Mover", "Sped": 1 } ] } ] }"""),
            ("Good.json", """{ "name": "L", "children": [ { "template": "Body", "components": [ { "type": "Walker", "Ammo": "@Body" } ] } ] }"""),
            ("Level.json", """{ "name": "L", "children": [ { "name": "Hero", "template": "Broken" } ] }"""));
        // No assertion is needed: a companion that went unnoticed would throw here and fail the
        // test.
        world.Templates.Get("Good");
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Level"));
        // Path is the file that was asked for and FaultPath the file that holds the mistake, so
        // the message starts with Broken and ends with where Level uses it.
        Assert.Equal(("Level", "Broken"), (ex.Path, ex.FaultPath));
        Assert.StartsWith("Broken: Arm/Mover: no field 'Sped'", ex.Problems[0]);
        Assert.EndsWith("(in the template 'Broken' that Level uses at Hero)", ex.Problems[0]);
    }

    [Fact]
    public void A_scene_without_what_it_requires_fails_once_and_the_old_scene_stays()
    {
        var world = WorldWith(
            ("Scenes/Good.json", """{ "scene": "Good", "entities": [ { "name": "Keeper", "components": [ { "type": "Mover" } ] } ] }"""),
            ("Scenes/Hollow.json", """{ "scene": "Hollow", "entities": [ { "name": "Game" } ] }"""));
        // The types after the path are components the scene must contain. Good has a Mover and
        // loads; Hollow is valid JSON but lacks one.
        world.Scenes.Register("Good", "Scenes/Good", typeof(Mover));
        world.Scenes.Register("Hollow", "Scenes/Hollow", typeof(Mover));
        var failures = new List<string>();
        world.Scenes.LoadFailed += (name, ex) => failures.Add($"{name}|{ex.Message}");
        world.Scenes.LoadNow("Good");
        world.Scenes.Load("Hollow");
        // Keeps the world running after the failed load. A retry would add a second entry to the
        // failures, so the exact comparison below also proves that the load is tried once.
        world.Run(10);
        Assert.Equal(new[] { "Hollow|Scenes/Hollow: the scene has no Mover" }, failures);
        Assert.NotNull(world.FindEntity("Keeper"));
    }

    [Fact]
    public void A_template_that_contains_itself_is_reported()
    {
        // Nesting builds the named template in place, so a template nested in itself would have no
        // end; it has to be caught at load.
        var world = WorldWith(("Loop.json", """{ "name": "L", "children": [ { "template": "Loop" } ] }"""));
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Loop"));
        Assert.Contains(ex.Problems, p => p.Contains("contains itself"));
    }

    [Fact]
    public void Templates_may_refer_to_each_other_as_fields()
    {
        // A circle through "@" fields is legal, unlike one through nesting: a field only holds the
        // other template and builds nothing until someone instantiates it.
        var world = WorldWith(
            ("Bullet.json", """{ "name": "Bullet", "components": [ { "type": "Mover", "Shot": "@Impact" } ] }"""),
            ("Impact.json", """{ "name": "Impact", "components": [ { "type": "Mover", "Shot": "@Bullet" } ] }"""));
        var bullet = world.ActiveScene.Instantiate(world.Templates.Get("Bullet")).GetComponent<Mover>()!;
        var impact = world.ActiveScene.Instantiate(bullet.Shot!).GetComponent<Mover>()!;
        // Following the circle leads back to the cached Bullet, not to a second parse of the same
        // file.
        Assert.Same(world.Templates.Get("Bullet"), impact.Shot);
    }

    /// <summary>A format that writes "grid N" as an entity with N children.</summary>
    private sealed class CountFormat : ITemplateFormat
    {
        public bool Recognizes(string text) => text.StartsWith("grid ", StringComparison.Ordinal);

        /// <summary>
        /// Returns JSON text, which then goes through the ordinary template loading. This format
        /// needs neither the path nor the library.
        /// </summary>
        public string Expand(string path, string text, TemplateLibrary library)
        {
            // Skips the five characters of "grid " and trims the line end, so "grid 3\n" gives 3.
            // The invariant culture keeps the result independent of the machine's settings.
            var n = int.Parse(text[5..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // With two dollar signs only doubled braces are holes and single ones stay literal
            // JSON. For n = 3 the children are C0, C1 and C2; for 0 the list is empty.
            var children = string.Join(", ", Enumerable.Range(0, n).Select(i => $$"""{ "name": "C{{i}}" }"""));
            return $$"""{ "name": "Grid", "children": [ {{children}} ] }""";
        }
    }

    [Fact]
    public void A_file_in_another_format_is_found_by_its_extension_expanded_built_and_cached_and_text_nobody_reads_is_an_error()
    {
        // The first word decides: "grid" is recognized by CountFormat, "maze" by nobody, and
        // c.json takes the usual route.
        var world = WorldWith(("Rooms/a.level", "grid 3\n"), ("Rooms/b.level", "maze 3\n"), ("Rooms/c.json", "{ \"name\": \"C\" }"));
        world.Templates.AddFormat(new CountFormat());
        var a = world.Templates.Get("Rooms/a");
        Assert.Same(a, world.Templates.Get("Rooms/a"));
        Assert.Equal(3, world.ActiveScene.Instantiate(a).Transform.ChildCount);
        var ex = Assert.Throws<TemplateException>(() => world.Templates.Get("Rooms/b"));
        Assert.Equal("Rooms/b: neither a JSON entity tree nor a content format this game reads", Assert.Single(ex.Problems));
        // Listing gives paths without extensions, whatever the format, and includes b although it
        // cannot be loaded.
        Assert.Equal(new[] { "Rooms/a", "Rooms/b", "Rooms/c" }, world.Resources.List("Rooms"));
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        // The world's content folder holds just this file. Exists answers false for a path that
        // climbs out, while LoadText throws for an absolute one.
        var world = WorldWith(("a.json", "{}"));
        Assert.False(world.Resources.Exists("../a"));
        Assert.Throws<ResourceNotFoundException>(() => world.Resources.LoadText("/etc/passwd"));
    }
}
