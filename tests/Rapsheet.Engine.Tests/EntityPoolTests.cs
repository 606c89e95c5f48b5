/*
 * Checks that pooled entities return to their template's state, and that components and nested
 * routines start or resume on the right frame. The pool tests spawn the Shot template, release it
 * with Despawn, and run a frame before looking, because a release takes effect at the end of the
 * frame. Life records its hook calls in order, so a test can tell a second life from a first. The
 * later tests use plain worlds with no content folder.
 */
using System.Collections;
using System.Numerics;

namespace Rapsheet.Engine.Tests;

public class EntityPoolTests
{
    /// <summary>
    /// The template names this class as "Life", and NewWorld passes its assembly to the world so
    /// that the name can be resolved.
    /// </summary>
    public sealed class Life : Component
    {
        public readonly List<string> Calls = new();
        public int Hits;
        /// <summary>
        /// Hits is a field of the component and not part of the template's JSON, so it is cleared
        /// here for the next life.
        /// </summary>
        public override void OnRespawn() { Calls.Add("OnRespawn"); Hits = 0; }
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
    }

    private const string Shot = """
        { "name": "Shot", "scale": [2, 2, 2], "components": [ { "type": "Life" } ],
          "children": [ { "name": "Tracer", "position": [0, 0, -1], "children": [ { "name": "Head" } ] } ] }
        """;

    /// <summary>
    /// Each world gets its own content folder holding only Shot.json, which Templates.Get("Shot")
    /// then loads.
    /// </summary>
    private static World NewWorld() =>
        new(new WorldOptions { ContentRoot = Fixtures.Dir(("Shot.json", Shot)), ComponentAssemblies = new[] { typeof(Life).Assembly } });

    [Fact]
    public void A_released_entity_comes_back_as_the_template_made_it_and_starts_again_before_its_first_update()
    {
        var world = NewWorld();
        var template = world.Templates.Get("Shot");
        var first = world.ActiveScene.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var life = first.GetComponent<Life>()!;
        world.Run(2);
        // A life changes the tree: the root grows, the tracer goes off and moves.
        first.Transform.LocalScale = new Vector3(5, 5, 5);
        var tracer = first.Transform.Find("Tracer")!;
        tracer.LocalPosition = new Vector3(3, 3, 3);
        tracer.Entity.SetActive(false);
        life.Hits = 4;

        world.ActiveScene.Despawn(first);
        Assert.True(first.ActiveSelf);       // at the end of the frame, as a destroy
        world.Run(1);
        Assert.False(first.ActiveSelf);
        Assert.True(first.IsAlive);
        Assert.Equal(1, world.ActiveScene.Pool.FreeCount);

        var parent = world.ActiveScene.CreateEntity("Holder");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // Clearing drops the first life's calls and the OnDisable of its release, leaving only
        // what the second spawn causes.
        life.Calls.Clear();
        var again = world.ActiveScene.Spawn(template, new Vector3(0, 0, 7), Quaternion.Identity, parent.Transform);
        Assert.Same(first, again);
        Assert.Same(parent.Transform, again.Transform.Parent);
        // The position given to Spawn is in world space: under a parent at (0, 10, 0) the entity
        // still stands at (0, 0, 7), where a local reading would give (0, 10, 7).
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, -1), tracer.LocalPosition);
        Assert.True(tracer.Entity.ActiveInHierarchy);
        Assert.Equal(0, life.Hits);
        // Spawn itself calls OnRespawn and then OnEnable, so a component can reset its fields
        // before it is enabled. Start waits for the next frame.
        Assert.Equal(new[] { "OnRespawn", "OnEnable" }, life.Calls);
        Assert.Equal(0, world.ActiveScene.Pool.FreeCount);

        world.Run(1);
        Assert.Equal(new[] { "OnRespawn", "OnEnable", "Start", "Update" }, life.Calls);
        // Released from under a parent, it waits at the root.
        world.ActiveScene.Despawn(again);
        world.Run(1);
        Assert.Null(again.Transform.Parent);
        Assert.Contains(again, world.ActiveScene.Roots);
    }

    [Fact]
    public void Late_releases_destroyed_entities_and_entities_not_from_the_pool_are_handled_once_each()
    {
        var world = NewWorld();
        var scene = world.ActiveScene;
        var template = world.Templates.Get("Shot");

        // A delayed release from the first life must not end the second.
        var e = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Two releases are pending for one life. The immediate one ends it after one frame; the
        // timed one falls due at about frame 30, when the same entity is already in its second
        // life, and must be dropped.
        scene.Despawn(e, 0.5f);
        scene.Despawn(e);
        world.Run(1);
        Assert.Same(e, scene.Spawn(template, Vector3.Zero, Quaternion.Identity));
        world.Run(60);
        Assert.True(e.ActiveSelf);

        // One destroyed while free is never handed out again.
        scene.Despawn(e);
        world.Run(1);
        scene.Destroy(e);
        world.Run(1);
        var fresh = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(e, fresh);
        // The count covers entities the pool has made, including the destroyed one: e and fresh
        // make 2.
        Assert.Equal(2, scene.Pool.MadeOf(template));

        // An entity that was instantiated is destroyed by a release.
        var plain = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        scene.Despawn(plain);
        world.Run(1);
        Assert.False(plain.IsAlive);

        // Reserving makes free entities up to the count, once.
        scene.Pool.Reserve(template, 4);
        // Two were made before, so the first Reserve adds two and the second adds none. Those two
        // are the free ones, as e is destroyed, fresh is in use, and the instantiated entity does
        // not count.
        scene.Pool.Reserve(template, 4);
        Assert.Equal(4, scene.Pool.MadeOf(template));
        Assert.Equal(2, scene.Pool.FreeCount);
    }

    private sealed class Starter : Component
    {
        public int Starts;
        public override void Start() => Starts++;
    }

    [Theory]
    [InlineData("activated")]
    [InlineData("enabled")]
    [InlineData("moved out from under an inactive parent")]
    public void A_component_that_could_not_start_starts_on_the_frame_after_it_can(string how)
    {
        var world = new World();
        var parent = world.ActiveScene.CreateEntity("Parent");
        var child = world.ActiveScene.CreateEntity("Child", parent.Transform);
        var starter = child.AddComponent<Starter>();
        // Only "enabled" switches the component itself off; the other two cases switch off the
        // parent. This happens before any frame has run, so Start is still owed.
        if (how == "enabled") starter.Enabled = false;
        else parent.SetActive(false);
        world.Run(5);
        Assert.Equal(0, starter.Starts);

        switch (how)
        {
            case "activated": parent.SetActive(true); break;
            case "enabled": starter.Enabled = true; break;
            default: child.Transform.SetParent(null); break;
        }
        world.Run(1);
        Assert.Equal(1, starter.Starts);
        // Further frames must not start it again.
        world.Run(3);
        Assert.Equal(1, starter.Starts);
    }

    private sealed class Nester : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Yielding another IEnumerator runs it as a nested routine. Each step is logged on both
        /// sides of a yield, so the list shows which frame each part ran in.
        /// </summary>
        public IEnumerator Outer()
        {
            Steps.Add("outer");
            yield return Inner();
            Steps.Add("outer again");
            yield return null;
            Steps.Add("outer done");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner done");
        }
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller_which_goes_on_where_it_left_off()
    {
        var world = new World();
        var n = world.ActiveScene.CreateEntity("n").AddComponent<Nester>();
        var h = n.StartRoutine(n.Outer());
        // StartRoutine runs through Outer into Inner up to its first yield, without a frame in
        // between. On the next frame Inner ends and Outer goes on at once, up to its own yield
        // null.
        Assert.Equal(new[] { "outer", "inner" }, n.Steps);
        world.Run(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again" }, n.Steps);
        world.Run(1);
        Assert.Equal("outer done", n.Steps[^1]);
        Assert.False(h.IsRunning);
    }
}
