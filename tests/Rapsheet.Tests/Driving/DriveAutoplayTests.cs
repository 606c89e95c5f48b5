using Rapsheet.Autoplay;
using Rapsheet.Driving;

namespace Rapsheet.Tests.Driving;

public class DriveAutoplayTests
{
    private static IEnumerable<LevelSettings> Drives()
    {
        TestWorld.Booted();
        return LevelsManager.Instance!.Table!.items.Where(l => l.Type == LevelSettings.LEVEL_TYPE.Racing).ToList();
    }

    public static IEnumerable<object[]> EveryDriveAndSeed() =>
        from l in Drives() from seed in new ulong[] { 1, 2, 3 } select new object[] { l.Level, seed };

    public static IEnumerable<object[]> HardDrives() =>
        from l in Drives() where l.Difficult >= 3 select new object[] { l.Level };

    private static string PlayToTheEnd(int level, ulong seed, AutoplayStyle style)
    {
        var player = new AutoPlayer(_ => { }, style);
        var drive = Drive.Open(level, seed, player);
        drive.Until(() => player.Reports.Count > 0, 45, "the end of the drive");
        return Assert.Single(player.Reports);
    }

    [Theory]
    [MemberData(nameof(EveryDriveAndSeed))]
    public void Every_drive_is_won_by_the_autoplay_player(int level, ulong seed) =>
        Assert.Matches($@"^level {level} alias \d+ Racing won \d+\.\ds hp [123]/3$", PlayToTheEnd(level, seed, AutoplayStyle.Fighter));

    [Theory]
    [MemberData(nameof(HardDrives))]
    public void A_player_who_never_steers_loses_the_hard_drives(int level) =>
        Assert.Matches($@"^level {level} alias \d+ Racing lost ", PlayToTheEnd(level, 1, AutoplayStyle.Runner));

    /// <summary>
    /// Everything a drive needs is made on its first frame: a whole drive with crashes (each replays
    /// the one crash effect) and the police's arrival makes no entity at all.
    /// </summary>
    [Fact]
    public void Nothing_is_made_while_driving()
    {
        var drive = Drive.Open(26);
        // The street is finished in the frames while the car waits to start.
        Assert.False(drive.Car.IsActivated);
        var made = drive.World.EntitiesCreated;
        var crashes = 0;
        for (var frame = 0; frame < 36 * 60; frame++)
        {
            var hp = drive.City.Hp;
            drive.Frame();
            if (drive.City.Hp < hp) crashes++;
        }
        Assert.True(crashes >= 2, $"only {crashes} crashes");
        Assert.True(drive.City.IsFinished);
        Assert.Equal(made, drive.World.EntitiesCreated);
    }
}
