using System.Globalization;
using Rapsheet.Autoplay;

namespace Rapsheet.Tests.Flow;

/// <summary>A seed replays a run: the same real level, the same input, the same fight, frame by frame.</summary>
public class ReplayTests
{
    // Level 4 is an arena level with the shop before it, so the card order is part of the run.
    private const int ShopLevel = 4;

    /// <summary>
    /// Plays the level for <paramref name="frames"/> frames: the autoplay player's input in the first run,
    /// the recorded input fed back in the second. Each frame gives one line: the input, then every
    /// fighter's position and health, and the shop's offer.
    /// </summary>
    private static (List<string> Trace, List<(Vector2 Pointer, bool Held, Vector2 Stick, Rapsheet.Engine.Input.Key[] Keys)> Input) Play(ulong seed, int frames, List<(Vector2 Pointer, bool Held, Vector2 Stick, Rapsheet.Engine.Input.Key[] Keys)>? replay)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, ShopLevel - 1);
        var world = TestWorld.Create(store, seed);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { });
        var trace = new List<string>();
        var recorded = new List<(Vector2, bool, Vector2, Rapsheet.Engine.Input.Key[])>();
        for (var f = 0; f < frames; f++)
        {
            var next = world.Input.Next;
            if (replay == null)
            {
                player.BeforeFrame(world);
                recorded.Add((next.PointerPosition, next.PointerHeld, next.LeftStick, next.Keys.ToArray()));
            }
            else
            {
                var (pointer, held, stick, keys) = replay[f];
                next.MoveTo(pointer);
                if (held) next.Press(pointer); else next.Release();
                next.LeftStick = stick;
                // Keys held (the cover shooter's fire is Space): pressed and let go as they were.
                foreach (var k in next.Keys.ToArray())
                    if (Array.IndexOf(keys, k) < 0) next.KeyUp(k);
                foreach (var k in keys)
                    if (!next.Keys.Contains(k)) next.KeyDown(k);
            }
            world.Tick(TestWorld.Frame);
            var line = new System.Text.StringBuilder();
            // This world's HUD, not UI.Instance: before the level loads, that still names the last run's.
            line.Append(CultureInfo.InvariantCulture, $"{f} in {next.PointerPosition} {next.PointerHeld} {next.LeftStick} shop {string.Join(",", world.FindFirst<UI>()?.shopPanel?.Offered ?? Array.Empty<int>())}");
            foreach (var c in world.FindAll<Rapsheet.Combat.Character>())
                line.Append(CultureInfo.InvariantCulture, $" | {c.Entity.Name} {c.Transform.Position} {c.GetHP()}");
            trace.Add(line.ToString());
        }
        return (trace, recorded);
    }

    [Fact]
    public void The_same_seed_and_input_replay_every_fighters_position_and_health_frame_by_frame()
    {
        const int frames = 1800;
        var (first, input) = Play(5, frames, null);
        var (second, _) = Play(5, frames, input);
        for (var f = 0; f < frames; f++) Assert.Equal(first[f], second[f]);
        // The level was played, not watched: the hero moved and somebody was hurt.
        // (The run goes on past the level, into the next ones: the hero's last place is where a hero was last seen.)
        var last = first.Last(l => l.Contains(" | Hero", StringComparison.Ordinal));
        Assert.NotEqual(first[5].Split(" | ")[1..].First(p => p.StartsWith("Hero")), last.Split(" | ")[1..].First(p => p.StartsWith("Hero")));
        Assert.Contains(first, l => l.Split(" | ").Length > 3);
    }

    [Fact]
    public void The_shops_card_order_follows_the_seed()
    {
        string Offer(ulong seed)
        {
            var world = TestWorld.Create(seed: seed);
            var store = world.Prefs;
            store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, ShopLevel - 1);
            GameScenes.Boot(world, GameScenes.Game);
            world.Run(3);
            return string.Join(",", UI.Instance!.shopPanel!.Offered);
        }
        Assert.Equal(Offer(11), Offer(11));
        var orders = Enumerable.Range(1, 12).Select(s => Offer((ulong)s)).Distinct().Count();
        Assert.True(orders > 3, $"only {orders} card orders from 12 seeds");
    }
}
