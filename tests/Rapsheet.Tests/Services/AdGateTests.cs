/*
 * Checks that AdGate answers ad requests on a later world step and not inside the asking call.
 * Requests go in through AdGate.Instance, the world is stepped, and a Listener component in the
 * active scene records the answers with their frame numbers. Pending requests of one kind collapse
 * into one answer, and a request is used up by the next step even when nobody is there to hear it.
 */
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class AdGateTests
{
    /// <summary>Stands in for the level controller: notes every answer with the frame it came in.</summary>
    public sealed class Listener : Component, IAdGateListener
    {
        public readonly List<(string Answer, int Frame)> Answers = new();
        public bool AskRewardedInUpdate;

        public void HandleInterstitialOnAdClosed() => Answers.Add(("interstitial", Time.FrameCount));

        public void HandleUserEarnedReward() => Answers.Add(("reward", Time.FrameCount));

        public override void Update()
        {
            if (!AskRewardedInUpdate) return;
            // Cleared before asking, so the request is made in one frame and later updates add no
            // second one.
            AskRewardedInUpdate = false;
            Assert.True(AdGate.Instance!.ShowRewarded());
            Assert.Empty(Answers);   // never answered inside the asking call
        }
    }

    private static (World, Listener) Setup()
    {
        var world = TestWorld.Booted();
        var listener = world.ActiveScene.CreateEntity("Level").AddComponent<Listener>();
        world.Run(1);
        return (world, listener);
    }

    [Fact]
    public void A_request_made_during_a_frame_is_granted_once_on_the_next_step()
    {
        var (world, listener) = Setup();
        listener.AskRewardedInUpdate = true;
        world.Run(1);
        var askedIn = world.Time.FrameCount;
        Assert.Empty(listener.Answers);

        // Three steps rather than one, so a repeated answer would show up as an extra entry.
        world.Run(3);

        Assert.Equal(new[] { ("reward", askedIn + 1) }, listener.Answers);
    }

    [Fact]
    public void Two_rewarded_requests_before_a_step_are_answered_once()
    {
        var (world, listener) = Setup();
        Assert.True(AdGate.Instance!.ShowRewarded());
        Assert.True(AdGate.Instance.ShowRewarded());

        world.Run(3);

        Assert.Single(listener.Answers);
    }

    [Fact]
    public void An_interstitial_and_a_reward_pending_together_are_answered_in_one_step_interstitial_first()
    {
        var (world, listener) = Setup();
        // Asked for in the opposite order to the expected answers, which shows that the order does
        // not come from the calls.
        AdGate.Instance!.ShowRewarded();
        AdGate.Instance.ShowInterstitial();

        world.Run(1);

        var frame = world.Time.FrameCount;
        Assert.Equal(new[] { ("interstitial", frame), ("reward", frame) }, listener.Answers);
    }

    [Fact]
    public void A_request_that_finds_no_level_is_dropped()
    {
        var world = TestWorld.Booted();
        using var log = Log.Capture();
        AdGate.Instance!.ShowRewarded();
        // This step finds no listener and uses up the request, so the Listener created afterwards
        // hears nothing in its three frames.
        world.Run(1);

        var listener = world.ActiveScene.CreateEntity("Level").AddComponent<Listener>();
        world.Run(3);

        Assert.Empty(listener.Answers);
        Assert.False(AdGate.Instance.IsRewardedPending);
        Assert.Empty(log.Errors);
    }
}
