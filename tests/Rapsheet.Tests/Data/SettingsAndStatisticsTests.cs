/*
 * Checks that the sound and vibration switches and the win, loss and kill counters start with the
 * right defaults, are kept in PrefsStore and ignore unsuitable values. Booting a second world on
 * the same store plays the part of an app restart. The statistics come from the booted world's
 * singleton, whereas NewSettings adds the settings component by hand.
 */
namespace Rapsheet.Tests.Data;

public class SettingsAndStatisticsTests
{
    private static GameSettings NewSettings(World world) => world.ActiveScene.CreateEntity("Settings").AddComponent<GameSettings>();

    [Fact]
    public void A_first_start_has_sound_and_vibration_on_and_every_counter_at_0()
    {
        var world = TestWorld.Booted();
        var settings = NewSettings(world);
        var stats = GameStatistics.Instance!;

        Assert.True(settings.IsSoundOn());
        Assert.True(settings.IsVibrationOn());
        Assert.Equal((0, 0, 0), (stats.GetWins(), stats.GetLoses(), stats.GetCopsKilled()));
    }

    [Fact]
    public void Settings_and_counters_survive_a_restart()
    {
        var prefs = PrefsStore.InMemory();
        var world = TestWorld.Booted(prefs);
        var settings = NewSettings(world);
        settings.SetSoundOn(false);
        settings.SetVibrationOn(false);
        var stats = GameStatistics.Instance!;
        stats.AddStat(GameStatistics.STAT_WINS);
        // Wins are counted twice and the others once, so the expected (2, 1, 1) would expose a win
        // counter mixed up with another.
        stats.AddStat(GameStatistics.STAT_WINS);
        stats.AddStat(GameStatistics.STAT_LOSES);
        stats.AddStat(GameStatistics.STAT_COPS_KILLED);

        var restarted = TestWorld.Booted(prefs);
        var again = NewSettings(restarted);
        var statsAgain = GameStatistics.Instance!;

        // A different instance after the restart proves that the counts were read from the store
        // and not left over in memory.
        Assert.NotSame(stats, statsAgain);
        Assert.False(again.IsSoundOn());
        Assert.False(again.IsVibrationOn());
        Assert.Equal((2, 1, 1), (statsAgain.GetWins(), statsAgain.GetLoses(), statsAgain.GetCopsKilled()));
        Assert.Equal(2, prefs.GetInt("game_stat_wins"));
    }

    /// <summary>
    /// The switch is compared with exactly 1; any other stored number, such as 2, -1 or 100, means
    /// off rather than "not zero, so on".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(100, false)]
    public void A_switch_is_on_exactly_when_it_holds_1(int stored, bool on)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(Const.PLAYER_SETTINGS_SOUND_ON, stored);
        prefs.SetInt(Const.PLAYER_SETTINGS_VIBRATION_ON, stored);
        // The values are stored before the component is added, so it finds them at its start.
        var settings = NewSettings(TestWorld.Create(prefs));

        Assert.Equal(on, settings.IsSoundOn());
        Assert.Equal(on, settings.IsVibrationOn());
    }

    /// <summary>
    /// The name must match in full: a different case, a trailing space or a missing prefix is
    /// enough to count nothing.
    /// </summary>
    [Theory]
    [InlineData("game_stat_WINS")]
    [InlineData("game_stat_wins ")]
    [InlineData("wins")]
    [InlineData("")]
    public void AddStat_with_any_other_name_counts_nothing_and_still_saves(string statName)
    {
        var prefs = PrefsStore.InMemory();
        TestWorld.Booted(prefs);
        var stats = GameStatistics.Instance!;
        // Copied into an array, so a key that AddStat added by mistake would show up in the later
        // comparison.
        var keys = prefs.Values.Keys.ToArray();
        var saves = prefs.SaveCount;

        stats.AddStat(statName);

        Assert.Equal((0, 0, 0), (stats.GetWins(), stats.GetLoses(), stats.GetCopsKilled()));
        Assert.Equal(keys, prefs.Values.Keys);
        // The save happens even when no counter matched, so the count rises by exactly one.
        Assert.Equal(saves + 1, prefs.SaveCount);
    }
}
