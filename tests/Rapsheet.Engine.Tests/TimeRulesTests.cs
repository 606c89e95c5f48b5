/*
 * Pins down how a world turns real frame lengths into game time, using worlds that are ticked by
 * hand with chosen steps. A private probe component notes the frame number whenever a routine
 * resumes or a fixed step runs, and the tests compare those notes with the frames that the
 * arithmetic predicts. Scaled waits, delayed destroys, the cap on long frames and queued scene
 * loads are covered. Each test builds its own world, so frame counts start afresh.
 */
using System.Collections;

namespace Rapsheet.Engine.Tests;

/// <summary>The rules of game time that scripted scenes, waves and delays lean on.</summary>
public class TimeRulesTests
{
    private sealed class Probe : Component
    {
        public Func<IEnumerator>? StartInUpdate;
        public readonly List<int> Resumed = new();
        public readonly List<int> FixedSteps = new();
        public int Updates;

        public override void Update()
        {
            Updates++;
            if (StartInUpdate == null) return;
            var body = StartInUpdate;
            // Cleared before the start, so the routine begins in one Update only and later frames
            // don't start another.
            StartInUpdate = null;
            StartRoutine(body());
        }

        /// <summary>
        /// Several steps in one frame add the same number several times, so the list's length is
        /// the count of steps.
        /// </summary>
        public override void FixedUpdate() => FixedSteps.Add(World.Time.FrameCount);

        public IEnumerator WaitThenNote(object? wait)
        {
            yield return wait;
            Resumed.Add(World.Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_started_inside_a_frame_resumes_in_a_later_frame_never_the_same_one(bool timed)
    {
        var world = new World();
        var probe = world.ActiveScene.CreateEntity("p").AddComponent<Probe>();
        world.Tick(1 / 60f);
        // Starting from Update puts the wait inside frame 2; even a wait of zero seconds must not
        // end there, so the first note is frame 3.
        probe.StartInUpdate = () => probe.WaitThenNote(timed ? Wait.Seconds(0) : null);
        world.Tick(1 / 60f);
        Assert.Empty(probe.Resumed);
        world.Tick(1 / 60f);
        Assert.Equal(new[] { 3 }, probe.Resumed);
    }

    [Fact]
    public void Waits_count_scaled_time_not_the_wall_clock()
    {
        var world = new World();
        var probe = world.ActiveScene.CreateEntity("p").AddComponent<Probe>();
        world.Time.TimeScale = 0.5f;
        probe.StartRoutine(probe.WaitThenNote(Wait.Seconds(1)));
        // At half speed, 100 frames of 1/60 s make about 0.83 scaled seconds; by the wall clock
        // the wait would have ended near frame 60.
        world.Run(100);
        Assert.Empty(probe.Resumed);
        world.Run(30);
        var frame = Assert.Single(probe.Resumed);
        // One scaled second is 120 frames; the extra one leaves room for rounding in the summed
        // time.
        Assert.InRange(frame, 120, 121);
    }

    [Fact]
    public void A_destroy_with_a_delay_counts_scaled_time()
    {
        var world = new World();
        var e = world.ActiveScene.CreateEntity("doomed");
        world.Time.TimeScale = 0.5f;
        world.ActiveScene.Destroy(e, 1f);
        world.Run(110);
        Assert.True(e.IsAlive);
        // 122 frames make about 1.02 scaled seconds, just past the delay.
        world.Run(12);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_long_frame_counts_a_tenth_of_a_second_and_runs_at_most_five_fixed_steps_with_no_backlog_after()
    {
        var world = new World();
        var probe = world.ActiveScene.CreateEntity("p").AddComponent<Probe>();
        world.Tick(1 / 50f);
        var before = world.Time.Time;
        probe.FixedSteps.Clear();

        world.Tick(2.5f);
        Assert.Equal(0.1f, world.Time.DeltaTime, 1e-6f);
        Assert.Equal(before + 0.1, world.Time.Time, 1e-6);
        Assert.Equal(5, probe.FixedSteps.Count);

        // Twice as fast, a long frame owes ten steps and runs five; of the five it dropped at most one
        // step's worth is kept, so the next three frames run four steps, not eight.
        world.Time.TimeScale = 2;
        world.Tick(0.1f);
        probe.FixedSteps.Clear();
        // Three frames of 0.01 s at double speed owe three steps, and the kept one makes four.
        world.Run(3, 1 / 100f);
        Assert.Equal(4, probe.FixedSteps.Count);
    }

    [Fact]
    public void Of_two_scene_loads_asked_in_one_frame_the_last_one_wins()
    {
        var world = new World(new WorldOptions
        {
            ContentRoot = Fixtures.Dir(
                ("Scenes/One.json", """{ "scene": "One", "entities": [ { "name": "A" } ] }"""),
                ("Scenes/Two.json", """{ "scene": "Two", "entities": [ { "name": "B" } ] }"""),
                ("Scenes/Three.json", """{ "scene": "Three", "entities": [ { "name": "C" } ] }""")),
        });
        world.Scenes.Register("One", "Scenes/One");
        world.Scenes.Register("Two", "Scenes/Two");
        world.Scenes.Register("Three", "Scenes/Three");
        world.Scenes.LoadNow("One");
        // Asked in the reverse of the registration order, so the winner is decided by the order of
        // requests.
        world.Scenes.Load("Three");
        world.Scenes.Load("Two");
        world.Tick(1 / 60f);
        Assert.Equal("Two", world.ActiveScene.Name);
        // Further frames would reveal a dropped request that was only postponed.
        world.Run(3);
        Assert.Equal("Two", world.ActiveScene.Name);
        Assert.Null(world.FindEntity("C"));
    }
}
