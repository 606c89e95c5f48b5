using Rapsheet.Autoplay;

namespace Rapsheet.Tests.Flow;

/// <summary>
/// Once a level is built its frames make no garbage: shots, hits, numbers, blood, blasts and the
/// traffic all come from what the level made while it loaded. Counted in bytes on this thread, not
/// timed, over the autoplay player's play (its own planning is not counted).
/// </summary>
public class FrameGarbageTests
{
    [Theory]
    [InlineData(1)]   // arena
    [InlineData(2)]   // cover shooter: damage numbers, blood, blown shelters
    [InlineData(3)]   // drive
    public void A_level_makes_no_garbage_from_the_heros_start_to_the_decision(int number)
    {
        // A first play settles the JIT and whatever is made once a run.
        Play(number);
        // Garbage the level makes comes back in every play. A second measured play is allowed only
        // for a one-off seen in a long test run (one frame of a thousand, at a different frame each
        // time): the runtime's own, or a course that the code's compiled form steers differently.
        var plays = new List<string>();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var (bytes, frames, allocating, first, made) = Play(number);
            Assert.True(frames > 600, $"only {frames} frames of play");
            if (bytes == 0) return;
            plays.Add($"{bytes} B in {allocating} of {frames} frames, the first at frame {first}, {made} entities made in them");
        }
        Assert.Fail($"level {number}: {string.Join("; then ", plays)}");
    }

    private static (long Bytes, int Frames, int Allocating, int First, int Made) Play(int number)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, number - 1);
        // A player who has played before: the statistics are in the store already (the very first
        // officer taken down adds its key there, once in a player's life).
        foreach (var stat in new[] { GameStatistics.STAT_WINS, GameStatistics.STAT_LOSES, GameStatistics.STAT_COPS_KILLED }) store.SetInt(stat, 0);
        var world = TestWorld.Create(store, seed: 1);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { });
        long bytes = 0;
        int frames = 0, allocating = 0, first = -1, made = 0;
        for (var frame = 0; frame < 180 * 60 && player.Reports.Count == 0; frame++)
        {
            player.BeforeFrame(world);
            var level = Level.Instance;
            var made0 = world.EntitiesCreated;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(TestWorld.Frame);
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            var madeNow = world.EntitiesCreated - made0;
            // The frame that lets the hero go counts; the one that builds the level does not.
            if (level == null || level != Level.Instance || !InPlay(world)) continue;
            frames++;
            if (b == 0) continue;
            bytes += b;
            allocating++;
            made += madeNow;
            if (first < 0) first = frame;
        }
        Assert.Single(player.Reports);
        return (bytes, frames, allocating, first, made);
    }

    // From the frame the hero is let go to the one before the level is decided.
    private static bool InPlay(World world) =>
        Level.Instance is { IsHeroActivated: true, Decision: null, IsEnded: false, IsWon: false };
}
