/*
 * Pins down the order and timing of the frame loop: component hooks, fixed steps, routines,
 * activation, destruction, lookups and scene loads. Each test builds its own World, adds small
 * recording components and steps the world with Tick for one frame or Run for several. The
 * recorders only append to lists or count, and the tests compare those with the frames that have
 * passed. Where a change takes hold at the end of a frame or at the start of the next, the test
 * must step the world before it checks.
 */
using System.Collections;

namespace Rapsheet.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Logs the frame and time at which its routine begins and after each wait. The fields must be
    /// set before Body is started, because the routine runs to its first wait at once.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<(string What, int Frame, double Time)> Log = new();
        public float Seconds;
        public bool UseSeconds;

        /// <summary>
        /// The first wait is either a timed one or a bare yield null, by UseSeconds; the second is
        /// always timed. A full run therefore leaves three entries, and a routine ended during its
        /// first wait leaves only "begin".
        /// </summary>
        public IEnumerator Body()
        {
            Log.Add(("begin", World.Time.FrameCount, World.Time.Time));
            if (UseSeconds) yield return Wait.Seconds(Seconds);
            else yield return null;
            Log.Add(("resumed", World.Time.FrameCount, World.Time.Time));
            yield return Wait.Seconds(Seconds);
            Log.Add(("second", World.Time.FrameCount, World.Time.Time));
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_fixed_update_and_update()
    {
        var world = new World();
        var r = world.ActiveScene.CreateEntity("r").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake" }, r.Calls);
        // A tick of 1/50 s is exactly one fixed step, so each hook appears once in the list.
        world.Tick(1f / 50f);
        Assert.Equal(new[] { "Awake", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
        world.Tick(1f / 50f);
        Assert.Single(r.Calls, c => c == "Start");
    }

    private class LateOnly : Component
    {
        public int Late;
        public override void LateUpdate() => Late++;
    }

    /// <summary>
    /// Overrides FixedUpdate only and gets LateUpdate from its base, so its Late count rises only
    /// if the engine also finds inherited overrides.
    /// </summary>
    private sealed class InheritsLate : LateOnly
    {
        public int Fixed;
        public override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Each_hook_reaches_the_components_that_replace_it_themselves_or_through_a_base_class()
    {
        var world = new World();
        var late = world.ActiveScene.CreateEntity("late").AddComponent<LateOnly>();
        var both = world.ActiveScene.CreateEntity("both").AddComponent<InheritsLate>();
        world.Run(3, 1f / 50f);
        Assert.Equal((3, 3, 3), (late.Late, both.Late, both.Fixed));
    }

    [Fact]
    public void A_component_made_in_an_update_starts_on_the_next_frame()
    {
        var world = new World();
        Recorder? made = null;
        var spawner = world.ActiveScene.CreateEntity("s").AddComponent<Spawner>();
        // The ??= makes one Recorder on the first update and none after, so the second tick shows
        // the same component starting.
        spawner.OnUpdate = () => made ??= world.ActiveScene.CreateEntity("new").AddComponent<Recorder>();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "Awake" }, made!.Calls);
        world.Tick(1f / 60f);
        Assert.Equal("Start", made.Calls[1]);
    }

    private sealed class Spawner : Component
    {
        public Action? OnUpdate;
        public Action? OnDisabled;
        public override void Update() => OnUpdate?.Invoke();
        public override void OnDisable() => OnDisabled?.Invoke();
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_wait_of_zero_resumes_next_frame()
    {
        var world = new World();
        var w = world.ActiveScene.CreateEntity("w").AddComponent<Waiter>();
        w.UseSeconds = true;
        w.Seconds = 0;
        // One frame goes by first, so the routine begins on frame 1. Each wait of zero then costs
        // one frame: resumed on 2, second on 3.
        world.Tick(1f / 60f);
        w.StartRoutine(w.Body());
        Assert.Equal(("begin", 1), (w.Log[0].What, w.Log[0].Frame));
        world.Tick(1f / 60f);
        Assert.Equal(("resumed", 2), (w.Log[1].What, w.Log[1].Frame));
        world.Tick(1f / 60f);
        Assert.Equal(("second", 3), (w.Log[2].What, w.Log[2].Frame));
    }

    [Fact]
    public void A_timed_wait_resumes_on_the_first_frame_at_or_after_its_time()
    {
        var world = new World();
        var w = world.ActiveScene.CreateEntity("w").AddComponent<Waiter>();
        w.UseSeconds = true;
        w.Seconds = 0.7f;
        w.StartRoutine(w.Body());
        // Sixty frames cover the first wait but not the second, which would end near frame 84.
        world.Run(60);
        var resumed = w.Log.Single(l => l.What == "resumed");
        // 0.7 s at 60 frames a second: frame 42 is at 0.7 s.
        Assert.True(resumed.Time >= 0.7 - 1e-6, $"resumed at {resumed.Time}");
        // One frame earlier must still lie before the wait's end: 41/60 is about 0.683, under 0.7.
        // The margin of 1e-6 absorbs rounding in the float seconds and the summed frame times.
        Assert.True(resumed.Time - 1 / 60.0 < 0.7 - 1e-6, $"resumed late at {resumed.Time}");
        Assert.Equal(42, resumed.Frame);
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_routines_and_fixed_steps_but_not_updates()
    {
        var world = new World();
        var r = world.ActiveScene.CreateEntity("r").AddComponent<Recorder>();
        var w = r.Entity.AddComponent<Waiter>();
        w.UseSeconds = true;
        w.Seconds = 0.1f;
        world.Tick(1f / 60f);
        w.StartRoutine(w.Body());
        // The routine is already waiting when time stops, so the 120 frames show that a wait under
        // way freezes too. Only its "begin" entry may be there afterwards.
        world.Time.TimeScale = 0;
        r.Calls.Clear();
        world.Run(120);
        Assert.DoesNotContain("FixedUpdate", r.Calls);
        Assert.Equal(120, r.Calls.Count(c => c == "Update"));
        Assert.Single(w.Log);
        world.Time.TimeScale = 1;
        // Ten frames are about 0.167 s, past the 0.1 s wait and long enough for several fixed
        // steps of 0.02 s.
        world.Run(10);
        Assert.Contains(w.Log, l => l.What == "resumed");
        Assert.Contains("FixedUpdate", r.Calls);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_five_a_frame()
    {
        var world = new World();
        var r = world.ActiveScene.CreateEntity("r").AddComponent<Recorder>();
        // Frames of 0.02 s match the fixed step, giving one step per frame.
        world.Run(50, 0.02f);
        Assert.Equal(50, r.Calls.Count(c => c == "FixedUpdate"));
        r.Calls.Clear();
        world.Tick(0.1f);   // the longest frame: five steps
        Assert.Equal(5, r.Calls.Count(c => c == "FixedUpdate"));
        r.Calls.Clear();
        world.Time.TimeScale = 0.5f;
        // At half speed each 0.02 s frame adds 0.01 s of scaled time, so ten frames make 0.1 s,
        // which is five steps. The remainder must carry over between frames for this to come out.
        world.Run(10, 0.02f);
        Assert.Equal(5, r.Calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void A_routine_ends_when_its_entity_is_deactivated_and_a_stop_ends_it_too()
    {
        var world = new World();
        var w = world.ActiveScene.CreateEntity("w").AddComponent<Waiter>();
        w.UseSeconds = true;
        w.Seconds = 0.05f;
        w.StartRoutine(w.Body());
        w.Entity.SetActive(false);
        world.Run(30);
        w.Entity.SetActive(true);
        world.Run(30);
        // Only the "begin" entry is there: switching the entity on again does not revive the
        // routine that ended when it went off.
        Assert.Single(w.Log);

        var h = w.StartRoutine(w.Body());
        w.StopRoutine(h);
        w.StopRoutine(h);   // stopping an ended routine does nothing
        world.Run(30);
        // Each new start adds one "begin" and is ended before it resumes, so the log grows by
        // exactly one per start, to 2 here and 3 below.
        Assert.Equal(2, w.Log.Count);
        Assert.False(h.IsRunning);

        // Off and on again within one frame still ends it.
        var quick = w.StartRoutine(w.Body());
        w.Entity.SetActive(false);
        w.Entity.SetActive(true);
        world.Run(30);
        Assert.False(quick.IsRunning);
        Assert.Equal(3, w.Log.Count);
    }

    private class Switches : Component
    {
        public readonly List<string> Calls = new();
        public override void OnEnable() => Calls.Add("enable");
        public override void OnDisable() => Calls.Add("disable");
        public override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Switches its entity off from inside Awake, before OnEnable would come.
    /// </summary>
    private sealed class HiddenByItsAwake : Switches
    {
        public override void Awake() => Entity.SetActive(false);
    }

    [Fact]
    public void Enable_and_disable_come_in_pairs_whatever_switches_them()
    {
        var world = new World();
        var a = world.ActiveScene.CreateEntity("a").AddComponent<Switches>();
        // The component counts as on only while both its own switch and its entity are on. Going
        // off by the first switch calls OnDisable; turning the entity off as well calls nothing,
        // and OnEnable comes back only when both are on again. The destroy then adds a last
        // disable before destroy.
        a.Enabled = false;
        a.Entity.SetActive(false);
        a.Enabled = true;          // nothing: the entity is off
        a.Entity.SetActive(true);
        a.Destroy(a.Entity);
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "enable", "disable", "enable", "disable", "destroy" }, a.Calls);

        // An entity hidden by its own Awake was never enabled, so it is never disabled either.
        var b = world.ActiveScene.CreateEntity("b").AddComponent<HiddenByItsAwake>();
        Assert.Empty(b.Calls);
        b.Entity.SetActive(true);
        Assert.Equal(new[] { "enable" }, b.Calls);
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_every_switch_and_every_move()
    {
        var world = new World();
        var scene = world.ActiveScene;
        var top = scene.CreateEntity("top");
        var mid = scene.CreateEntity("mid");
        var leaf = scene.CreateEntity("leaf");
        var other = scene.CreateEntity("other");
        mid.Transform.SetParent(top.Transform);
        leaf.Transform.SetParent(mid.Transform);
        // Each step builds on the tree left by the ones before, so the order matters. The two
        // flags are the expected activity of mid and leaf after the step. For example, once mid
        // hangs under the inactive other, moving leaf to the active top gives false for mid and
        // true for leaf.
        var steps = new (Action Step, bool Mid, bool Leaf)[]
        {
            (() => top.SetActive(false), false, false),
            (() => leaf.SetActive(false), false, false),
            (() => top.SetActive(true), true, false),
            (() => leaf.SetActive(true), true, true),
            (() => other.SetActive(false), true, true),
            (() => mid.Transform.SetParent(other.Transform), false, false),
            (() => leaf.Transform.SetParent(top.Transform), false, true),
            (() => other.SetActive(true), true, true),
            (() => mid.Transform.SetParent(top.Transform), true, true),
            (() => top.SetActive(false), false, false),
            // Under a parent that is on itself but below one that is off.
            (() => leaf.Transform.SetParent(mid.Transform), false, false),
            (() => mid.Transform.SetParent(null), true, true),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Step();
            // Both values are compared at once, and the message gives the index of the step,
            // counted from zero.
            Assert.True((steps[i].Mid, steps[i].Leaf) == (mid.ActiveInHierarchy, leaf.ActiveInHierarchy), $"after step {i}");
        }
        // Made under an inactive parent, by hand or from a template.
        top.SetActive(false);
        Assert.False(scene.CreateEntity("late", top.Transform).ActiveInHierarchy);
        var made = scene.Instantiate(world.Templates.Parse("Made", "{ \"name\": \"Made\", \"children\": [ { \"name\": \"Child\" } ] }"), Vector3.Zero, Quaternion.Identity, top.Transform);
        Assert.False(made.ActiveInHierarchy);
        Assert.False(made.Transform.GetChild(0).Entity.ActiveInHierarchy);
        // Switching the top on must reach the template's grandchild too, though it was made while
        // everything above it was off.
        top.SetActive(true);
        Assert.True(made.Transform.GetChild(0).Entity.ActiveInHierarchy);

        // The leaf is active under mid up to here, so only its destruction can make it read as
        // inactive.
        world.ActiveScene.Destroy(leaf);
        world.Tick(1 / 60f);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_or_after_its_delay()
    {
        var world = new World();
        var a = world.ActiveScene.CreateEntity("a");
        var r = a.AddComponent<Recorder>();
        var child = world.ActiveScene.CreateEntity("child", a.Transform);
        var b = world.ActiveScene.CreateEntity("b");
        world.Tick(1 / 60f);
        // The entity stays alive until the tick below ends, and its child goes with it. OnDestroy
        // must be the last call its component gets.
        world.ActiveScene.Destroy(a);
        Assert.True(a.IsAlive);
        world.ActiveScene.Destroy(b, 0.5f);
        world.Tick(1 / 60f);
        Assert.False(a.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        Assert.True(b.IsAlive);
        // Half a second is 30 frames; with the tick above 31 have passed, so the delay is over
        // despite rounding.
        world.Run(30);
        Assert.False(b.IsAlive);
    }

    private sealed class Base : Component { }
    /// <summary>
    /// Adds a collider while its entity is being destroyed, which would leave it behind in the
    /// physics world if the engine registered it.
    /// </summary>
    private sealed class Leaver : Component
    {
        public override void OnDestroy() => Entity.AddComponent<Rapsheet.Engine.Physics.SphereCollider>();
    }

    [Fact]
    public void Nothing_outlives_its_entity_and_a_destroy_in_waiting_outlives_a_scene_load()
    {
        using var log = Log.Capture();
        var world = new World();
        var e = world.ActiveScene.CreateEntity("e");
        e.AddComponent<Leaver>();
        e.Scene.Destroy(e);
        world.Tick(1 / 60f);
        Assert.Equal(0, world.Physics.ColliderCount);
        Assert.Equal(0, world.ComponentCount);
        // Adding to a destroyed entity still returns a component tied to that entity, so the
        // caller gets no null, but the world does not count it and a warning is logged.
        Assert.True(e.AddComponent<Rapsheet.Engine.Physics.SphereCollider>().Entity == e);
        Assert.Equal(0, world.ComponentCount);
        Assert.Contains(log.Warnings, w => w.Contains("destroyed entity"));

        // Moved under a kept entity, a scene's entity survives the load, and so does its timed end.
        var keeper = world.ActiveScene.CreateEntity("keeper");
        world.KeepAcrossLoads(keeper);
        var shell = world.ActiveScene.CreateEntity("shell");
        // The timed destroy is asked of the scene the shell was made in, before the shell moves
        // under the keeper. The load then replaces that scene, and the destroy must still come
        // after 1 s, within the 70 frames run below.
        shell.Scene.Destroy(shell, 1f);
        shell.Transform.SetParent(keeper.Transform);
        world.Scenes.Register("Next", "Next");
        // The override supplies the scene's JSON by its resource name, so this world needs no
        // content folder.
        world.Resources.Override("Next", """{ "scene": "Next", "entities": [] }""");
        world.Scenes.LoadNow("Next");
        Assert.True(shell.IsAlive);
        world.Run(70);
        Assert.False(shell.IsAlive);
    }

    private sealed class Derived : Component { }
    private class Settings : Component { }
    private sealed class SettingsPanel : Settings { }

    [Fact]
    public void Lookups_match_subclasses_and_skip_inactive_entities_with_kept_ones_first()
    {
        var world = new World();
        var inactive = world.ActiveScene.CreateEntity("inactive");
        inactive.AddComponent<SettingsPanel>();
        inactive.SetActive(false);
        // The panel is the only match by its base class, so the null comes from its entity being
        // inactive, as the next lookup shows.
        Assert.Null(world.FindFirst<Settings>());
        Assert.NotNull(world.FindFirst<Settings>(includeInactive: true));

        var inScene = world.ActiveScene.CreateEntity("scene").AddComponent<SettingsPanel>();
        var kept = world.ActiveScene.CreateEntity("kept").AddComponent<SettingsPanel>();
        world.KeepAcrossLoads(kept.Entity);
        Assert.Same(kept, world.FindFirst<Settings>());
        // The kept panel was made after the one in the scene but comes first, because kept
        // entities are searched before the active scene. The inactive one is left out.
        Assert.Equal(new Settings[] { kept, inScene }, world.FindAll<Settings>());
    }

    [Theory]
    [InlineData("active", true, true)]
    [InlineData("under an inactive parent", false, true)]
    [InlineData("destroyed", false, false)]
    [InlineData("component removed", false, false)]
    public void A_lone_component_is_found_only_where_a_walk_of_the_scenes_would_find_it(string where, bool found, bool foundIncludingInactive)
    {
        var world = new World();
        // Asked once before, so that later lookups of the type take what is known of it.
        Assert.Null(world.FindFirst<Settings>());
        var parent = world.ActiveScene.CreateEntity("parent");
        var e = world.ActiveScene.CreateEntity("e", parent.Transform);
        var panel = e.AddComponent<SettingsPanel>();
        switch (where)
        {
            case "under an inactive parent": parent.SetActive(false); break;
            // The destroy is asked of the parent, so the component goes as part of a child; a
            // frame must run, as destruction waits for its end.
            case "destroyed": world.ActiveScene.Destroy(parent); world.Run(1); break;
            // No frame is run here: a component removed on its own must be missing from lookups
            // straight away.
            case "component removed": world.DestroyComponent(panel); break;
        }
        Assert.Equal(found ? panel : null, world.FindFirst<Settings>());
        Assert.Equal(foundIncludingInactive ? panel : null, world.FindFirst<Settings>(includeInactive: true));
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_at_the_start_of_the_next_frame_and_kept_entities_survive()
    {
        // Both scenes are real files in a temporary folder. Registration order gives the index, so
        // Load(1) below means Two.
        var world = new World(new WorldOptions { ContentRoot = Fixtures.Dir(("Scenes/One.json", """{ "scene": "One", "entities": [ { "name": "A" } ] }"""), ("Scenes/Two.json", """{ "scene": "Two", "entities": [ { "name": "B" } ] }""")) });
        world.Scenes.Register("One", "Scenes/One");
        world.Scenes.Register("Two", "Scenes/Two");
        world.Scenes.LoadNow("One");
        var kept = world.ActiveScene.CreateEntity("Kept");
        world.KeepAcrossLoads(kept);
        var asker = world.ActiveScene.CreateEntity("asker").AddComponent<Spawner>();
        string? sceneAfterAsking = null;
        // The active scene's name is read right after the request, inside the same update, to show
        // that Load only queues the change. The asker belongs to scene One and goes with it, so it
        // does not ask again in Two.
        asker.OnUpdate = () =>
        {
            world.Scenes.Load(1);
            sceneAfterAsking = world.ActiveScene.Name;
        };
        world.Tick(1 / 60f);
        Assert.Equal("One", sceneAfterAsking);
        Assert.Equal("One", world.ActiveScene.Name);
        world.Tick(1 / 60f);
        Assert.Equal("Two", world.ActiveScene.Name);
        Assert.Equal(1, world.ActiveScene.BuildIndex);
        Assert.NotNull(world.FindEntity("B"));
        Assert.Null(world.FindEntity("A"));
        Assert.True(kept.IsAlive);
        // Only the entity marked as kept may sit among the kept roots; the asker must not have
        // come along.
        Assert.Single(world.Kept.Roots);
    }

    /// <summary>
    /// Wraps a condition in a routine, so that a test can hand one to StartRoutine without writing
    /// a component for it.
    /// </summary>
    private static IEnumerator Until(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    [Fact]
    public void A_faulty_component_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var world = new World();
        // The faulty component is added before the good one, so an Update recorded by the good one
        // shows that the exception did not cut the frame short.
        var bad = world.ActiveScene.CreateEntity("bad").AddComponent<Spawner>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = world.ActiveScene.CreateEntity("good").AddComponent<Recorder>();
        world.Tick(1 / 60f);
        Assert.Contains("Update", good.Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));

        // A wait whose condition throws ends its routine and nothing else.
        var waiting = bad.StartRoutine(Until(() => throw new InvalidOperationException("until")));
        world.Tick(1 / 60f);
        // The handle must report the routine as ended, or the throwing condition would be checked
        // again on each frame.
        Assert.False(waiting.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("until"));

        // A fault in a hook that switching a component off calls stays inside the component too.
        bad.OnDisabled = () => throw new InvalidOperationException("bang");
        // The setter must return normally although OnDisable throws, and the component must still
        // end up switched off, with the fault in the log.
        bad.Enabled = false;
        Assert.False(bad.Enabled);
        Assert.Contains(log.Errors, e => e.Contains("bang"));
    }
}
