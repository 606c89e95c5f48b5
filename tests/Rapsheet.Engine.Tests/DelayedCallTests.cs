/*
 * Runs a reused DelayedCall on a Component and compares it with a hand-written routine that waits
 * and then records. Caller's callbacks and its routine append to one list of frame numbers and
 * labels, which the tests read after running frames. Stage must come first, since the calls are
 * built in Awake.
 */
using System.Collections;

namespace Rapsheet.Engine.Tests;

/// <summary>Delayed calls: the timing of a routine that waits and calls, reused run after run.</summary>
public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        /// <summary>
        /// The 64 places hold the 46 calls of the allocation test, so the list's own growth never
        /// shows up in the measured bytes.
        /// </summary>
        public readonly List<(int Frame, string What)> Calls = new(64);
        public DelayedCall Plain = null!;
        public DelayedCall<string> WithArgument = null!;

        public override void Awake()
        {
            // Each delegate is made once here and reused by later starts, so a start needs no new
            // closure.
            Plain = new DelayedCall(() => Calls.Add((World.Time.FrameCount, "call")));
            WithArgument = new DelayedCall<string>(what => Calls.Add((World.Time.FrameCount, what)));
        }

        public IEnumerator Routine(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Calls.Add((World.Time.FrameCount, "routine"));
        }
    }

    private static (World, Caller) Stage()
    {
        var world = new World();
        var caller = world.ActiveScene.CreateEntity("caller").AddComponent<Caller>();
        // Three frames pass first, so the tests start their calls on a world already running.
        world.Run(3);
        return (world, caller);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_call_comes_in_the_frame_a_routine_with_the_same_wait_would_resume(float seconds)
    {
        var (world, caller) = Stage();
        caller.StartRoutine(caller.Routine(seconds));
        caller.StartRoutine(caller.Plain, seconds);
        // Ninety frames are 1.5 s at 60 a second, enough for the longest wait of 1 s.
        world.Run(90);
        Assert.Equal(2, caller.Calls.Count);
        Assert.Equal(caller.Calls[0].Frame, caller.Calls[1].Frame);
        Assert.Equal("call", caller.Calls[1].What);
    }

    [Fact]
    public void A_start_while_the_last_run_waits_runs_on_its_own_with_its_own_argument()
    {
        var (world, caller) = Stage();
        var first = caller.StartRoutine(caller.WithArgument, 0.5f, "first");
        world.Run(6);
        var second = caller.StartRoutine(caller.WithArgument, 0.5f, "second");
        var third = caller.StartRoutine(caller.WithArgument, 0.5f, "third");
        Assert.NotSame(first, second);
        caller.StopRoutine(third);
        world.Run(60);
        Assert.Equal(new[] { "first", "second" }, caller.Calls.Select(c => c.What));
        // The starts lie 6 frames apart, so the calls do too; 7 allows for rounding of the 0.5 s
        // wait.
        Assert.InRange(caller.Calls[1].Frame - caller.Calls[0].Frame, 6, 7);
    }

    [Fact]
    public void A_run_stopped_and_started_again_in_one_frame_calls_once()
    {
        var (world, caller) = Stage();
        var h = caller.StartRoutine(caller.Plain, 0.1f);
        world.Run(2);
        caller.StopRoutine(h);
        // The stopped run's handle is handed out again at once, and the single call below shows
        // that its old wait does not fire as well.
        Assert.Same(h, caller.StartRoutine(caller.Plain, 0.1f));
        world.Run(30);
        Assert.Single(caller.Calls);
    }

    [Fact]
    public void Runs_after_the_first_make_no_garbage()
    {
        var (world, caller) = Stage();
        // Three unmeasured rounds come first, so one-time allocations fall outside the count.
        for (var i = 0; i < 3; i++)
        {
            caller.StartRoutine(caller.Plain, 0.05f);
            caller.StartRoutine(caller.WithArgument, 0f, "again");
            world.Run(5);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            caller.StartRoutine(caller.Plain, 0.05f);
            caller.StartRoutine(caller.WithArgument, 0f, "again");
            world.Run(5);
        }
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // 3 warm-up and 20 measured rounds with two calls each make 46, which proves that the runs
        // did their work while allocating nothing.
        Assert.Equal(46, caller.Calls.Count);
    }
}
