/*
 * Checks where VibrationManager sends its pulses: to the phone's vibrator on Android, to the
 * gamepad elsewhere, and nowhere while vibration is switched off. Setup puts a recording bridge
 * into the world's devices and then creates the settings and the manager, so a test can change the
 * setting and read what arrived. Events, single lengths and patterns are separate overloads and
 * are recorded separately on the phone.
 */
using Rapsheet.Engine.Devices;
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class VibrationTests
{
    private sealed class Android : IPlatform
    {
        public bool IsAndroid => true;
    }

    /// <summary>A phone's vibrator that notes every pulse and every time the service is asked for.</summary>
    private sealed class RecordingBridge : IVibratorBridge, IVibrator
    {
        public readonly List<string> Requests = new();
        public readonly List<long> Pulses = new();
        public readonly List<(long[] Pattern, int Repeat)> Patterns = new();

        /// <summary>
        /// Returns itself as the vibrator, so one object records both the lookups and the pulses.
        /// </summary>
        public IVibrator? GetSystemService(string name)
        {
            Requests.Add(name);
            return this;
        }

        public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);
        public void Vibrate(long[] pattern, int repeat) => Patterns.Add((pattern, repeat));
    }

    private static (VibrationManager, GameSettings, RecordingBridge) Setup(bool android)
    {
        var world = TestWorld.Create();
        var bridge = new RecordingBridge();
        // In place before the manager is added, so whenever the manager looks the service up it
        // finds the recorder.
        world.Devices.VibratorBridge = bridge;
        if (android) world.Devices.Platform = new Android();
        var settings = world.ActiveScene.CreateEntity("Settings").AddComponent<GameSettings>();
        var manager = world.ActiveScene.CreateEntity("Vibration").AddComponent<VibrationManager>();
        return (manager, settings, bridge);
    }

    [Fact]
    public void On_Android_each_event_is_its_pulse_and_the_service_is_asked_for_once()
    {
        var (manager, _, bridge) = Setup(android: true);

        // Walks the enum by number, so the expected list below is the pulse length for events 0 to
        // 7 in order. Reordering the enum would break it.
        for (var e = 0; e <= 7; e++) manager.Vibrate((VibrationManager.EVENT)e);
        manager.Vibrate(new long[] { 0, 30, 60, 30 }, -1);

        Assert.Equal(new long[] { 5, 10, 1, 20, 50, 5, 20, 40 }, bridge.Pulses);
        Assert.Single(bridge.Patterns);
        // Nine calls but one lookup: the manager keeps the vibrator it was given.
        Assert.Equal(new[] { "vibrator" }, bridge.Requests);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void An_event_outside_the_list_does_nothing(int value)
    {
        var (manager, _, bridge) = Setup(android: true);
        // C# lets any int be cast to an enum, so the manager has to cope with values on either
        // side of its list.
        manager.Vibrate((VibrationManager.EVENT)value);
        Assert.Empty(bridge.Pulses);
    }

    [Theory]
    [InlineData(true, false)]    // Android, vibration switched off
    [InlineData(false, true)]    // the desktop, vibration on
    [InlineData(false, false)]
    public void Nothing_reaches_the_vibrator_off_Android_or_with_vibration_off(bool android, bool vibrationOn)
    {
        var (manager, settings, bridge) = Setup(android);
        settings.SetVibrationOn(vibrationOn);

        manager.Vibrate(VibrationManager.EVENT.HERO_DEATH);
        manager.Vibrate(50);
        manager.Vibrate(new long[] { 0, 30 }, 0);

        Assert.Empty(bridge.Pulses);
        Assert.Empty(bridge.Patterns);
    }

    [Fact]
    public void Switching_vibration_off_acts_at_once()
    {
        var (manager, settings, bridge) = Setup(android: true);
        manager.Vibrate(VibrationManager.EVENT.HERO_CAR_HIT);
        settings.SetVibrationOn(false);
        manager.Vibrate(VibrationManager.EVENT.HERO_CAR_HIT);
        // One pulse of 20 from before the switch; the same event afterwards adds nothing.
        Assert.Equal(new long[] { 20 }, bridge.Pulses);
    }

    private sealed class RecordingRumble : IRumble
    {
        public readonly List<long> Pulses = new();
        public void Rumble(long milliseconds) => Pulses.Add(milliseconds);
    }

    /// <summary>
    /// The third value of the first row comes from the pattern 0, 10, 60, 20. Pattern entries
    /// alternate between waiting and vibrating, starting with a wait, so the vibrating parts 10 and
    /// 20 become one rumble of 30.
    /// </summary>
    [Theory]
    [InlineData(false, true, new long[] { 50, 20, 30 })]
    [InlineData(false, false, new long[0])]
    [InlineData(true, true, new long[0])]     // a phone vibrates instead
    public void Off_Android_the_pulses_rumble_the_gamepad_while_vibration_is_on(bool android, bool vibrationOn, long[] rumbled)
    {
        var (manager, settings, _) = Setup(android);
        var rumble = new RecordingRumble();
        // Replaced after the manager was created and still used, so the manager must look the
        // gamepad up later than its own creation.
        manager.World.Devices.Rumble = rumble;
        settings.SetVibrationOn(vibrationOn);

        manager.Vibrate(VibrationManager.EVENT.HERO_DEATH);
        manager.Vibrate(20);
        manager.Vibrate(new long[] { 0, 10, 60, 20 }, -1);
        Assert.Equal(rumbled, rumble.Pulses);
    }
}
