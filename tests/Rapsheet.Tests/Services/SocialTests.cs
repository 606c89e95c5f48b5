/*
 * Checks how SocialManager starts the social SDK and reacts to its callbacks. Booting initialises
 * the SDK and reports an activation, and the hide callback stops and restarts the world's clock
 * through TimeScale. A stub that never becomes initialised covers the failure path.
 */
using Rapsheet.Engine.Devices;
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class SocialTests
{
    [Fact]
    public void Start_up_reports_one_activation_and_a_later_start_reports_another_without_a_second_init()
    {
        var world = TestWorld.Booted();
        var sdk = (LocalSocialSdk)world.Devices.Social;
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.Activations);

        // The SDK is already initialised here, so this manager goes straight to reporting its
        // activation.
        world.ActiveScene.CreateEntity("Social").AddComponent<SocialManager>();

        Assert.Equal(2, sdk.Activations);
    }

    [Fact]
    public void While_the_sdk_covers_the_game_its_clock_stands_still()
    {
        var world = TestWorld.Booted();
        var sdk = (LocalSocialSdk)world.Devices.Social;

        sdk.Hide();
        var frozenAt = world.Time.Time;
        world.Run(30);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(frozenAt, world.Time.Time);

        sdk.Show();
        world.Run(30);
        Assert.Equal(1f, world.Time.TimeScale);
        // Thirty frames at 60 a second add half a second, counted from where the clock stood
        // still.
        Assert.Equal(frozenAt + 0.5, world.Time.Time, 3);
    }

    private sealed class RefusingSdk : ISocialSdk
    {
        public int Activations;
        public bool IsInitialized => false;
        /// <summary>
        /// Calls back as if finished while IsInitialized stays false, so the manager must check the
        /// flag and not rely on the callback.
        /// </summary>
        public void Init(Action initCallback, Action<bool> hideCallback) => initCallback();
        public void ActivateApp() => Activations++;
    }

    [Fact]
    public void A_failed_start_up_is_only_logged()
    {
        var world = TestWorld.Create();
        var sdk = new RefusingSdk();
        world.Devices.Social = sdk;
        using var log = Log.Capture();

        GameScenes.Boot(world);
        world.Run(2);

        Assert.Equal(1, log.Count("Failed to initialize the social SDK"));
        Assert.Equal(0, sdk.Activations);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
