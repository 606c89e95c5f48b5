using Rapsheet.Autoplay;
using Rapsheet.Driving;
using Rapsheet.Engine.Animation;

namespace Rapsheet.Tests.Driving;

public class DriveOutcomeTests
{
    /// <summary>Three lives shown on the racing panel: true for an intact icon.</summary>
    private static bool[] Lives(Drive drive) =>
        UI.Instance!.racingPanel!.HPBar.Select(icon => icon.GetChild(1).Entity.ActiveSelf && !icon.GetChild(0).Entity.ActiveSelf).ToArray();

    private static float Progress() => UI.Instance!.racingPanel!.ProgressBar!.Value;

    /// <summary>Sets a car in the hero's lane just ahead and drives until they meet.</summary>
    private static void CrashInto(Drive drive)
    {
        var hp = drive.City.Hp;
        drive.CarAhead(6);
        drive.Until(() => drive.City.Hp < hp, 5, "a crash into the car ahead");
    }

    /// <summary>
    /// The level's first drive, crashed three times on purpose: each crash stops the clock and the
    /// progress bar for 4 s; the third ends the drive at once, lost, with the car in flames and the
    /// police coming, and the level hears of it 5 s later.
    /// </summary>
    [Fact]
    public void Three_crashes_lose_at_once_and_each_stops_the_clock_for_four_seconds()
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 16, 10, "the car speeding up");

        for (var crash = 1; crash <= 2; crash++)
        {
            CrashInto(drive);
            Assert.Equal(3 - crash, drive.City.Hp);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < 3 - crash).ToArray(), Lives(drive));
            var clock = drive.City.GameTimer;
            var bar = Progress();
            drive.Seconds(3.9f);
            Assert.Equal(clock, drive.City.GameTimer);
            Assert.Equal(bar, Progress());
            drive.Seconds(0.2f);
            Assert.True(drive.City.GameTimer > clock);
            Assert.True(Progress() > bar);
        }

        CrashInto(drive);
        Assert.True(drive.City.IsFinished);
        Assert.Equal(0, drive.City.FinishedResult);
        Assert.True(drive.Car.IsStopped);
        Assert.True(drive.Car.Fire!.ActiveSelf);
        Assert.Equal(new[] { false, false, false }, Lives(drive));
        var police = drive.City.PoliceCars!.Transform.Position.X;
        Assert.Equal(drive.Car.Transform.Position.X - City.POLICE_BEHIND, police, 2);
        Assert.True(drive.City.PoliceCar1!.GetComponent<Animator>()!.Enabled);
        Assert.True(drive.City.PoliceCar2!.GetComponent<Animator>()!.Enabled);

        // A wreck no longer moves, and the level is told the result after the end's delay.
        var wreck = drive.Car.Transform.Position;
        drive.Seconds(4.9f);
        Assert.Equal(wreck, drive.Car.Transform.Position);
        Assert.Null(drive.Level.Decision);
        Assert.Empty(drive.ActiveCars);
        drive.Seconds(0.2f);
        Assert.Equal(0, drive.Level.Decision);
    }

    /// <summary>Without a crash the drive is won when the clock, started on the street's first frame, reaches 30 s.</summary>
    [Fact]
    public void A_drive_without_a_crash_is_won_at_thirty_seconds_of_clock()
    {
        var drive = Drive.Open(3, player: new AutoPlayer(_ => { }));
        var start = drive.World.Time.Time - drive.City.GameTimer;
        while (!drive.City.IsFinished)
        {
            var clock = drive.City.GameTimer;
            drive.Frame();
            if (!drive.City.IsFinished) Assert.True(drive.City.GameTimer < 30);
            else Assert.True(clock < 30);
        }
        Assert.Equal(3, drive.City.Hp);
        Assert.Equal(1, drive.City.FinishedResult);
        Assert.Equal(30, drive.World.Time.Time - start, 1);
        Assert.Equal(100, Progress());

        // The car drives off at 40 without steering, the camera stays behind, and the police come.
        drive.Frame();
        Assert.Equal(City.FINISH_SPEED, drive.Car.MoveSpeed);
        Assert.True(drive.Car.IsControlBlocked);
        Assert.Same(drive.City.CityWrapper, drive.World.FindFirst<CameraWrapper>()!.Transform.Parent);
        drive.World.Input.Next.Keys.Add(Rapsheet.Engine.Input.Key.A);
        var z = drive.Car.Transform.Position.Z;
        drive.Seconds(1);
        Assert.Equal(z, drive.Car.Transform.Position.Z);
        Assert.True(drive.City.PoliceCar1!.GetComponent<Animator>()!.Enabled);
        drive.Seconds(3.8f);
        Assert.Null(drive.Level.Decision);
        drive.Seconds(0.3f);
        Assert.Equal(1, drive.Level.Decision);
    }

    /// <summary>A respawn after a lost drive: full lives, the police 1000 behind and still, the clock going on from where it stood.</summary>
    [Fact]
    public void A_respawn_restores_the_lives_sends_the_police_back_and_keeps_the_clock()
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 16, 10, "the car speeding up");
        var rig = drive.World.FindFirst<CameraWrapper>()!.Transform;
        var seat = rig.LocalPosition;
        CrashInto(drive);
        drive.Seconds(4.1f);
        CrashInto(drive);
        drive.Seconds(4.1f);
        CrashInto(drive);
        Assert.True(drive.City.IsFinished);
        drive.Seconds(2);
        var clock = drive.City.GameTimer;

        // What the level controller does for a respawn reward.
        drive.Car.Reanimate();
        drive.City.Reanimate();

        Assert.False(drive.City.IsFinished);
        Assert.Equal(3, drive.City.Hp);
        Assert.Equal(3, drive.Car.GetHP());
        Assert.Equal(new[] { true, true, true }, Lives(drive));
        Assert.Equal(drive.Car.Transform.Position.X - City.POLICE_RESET_BEHIND, drive.City.PoliceCars!.Transform.Position.X, 2);
        Assert.False(drive.City.PoliceCar1!.GetComponent<Animator>()!.Enabled);
        Assert.False(drive.City.PoliceCar2!.GetComponent<Animator>()!.Enabled);
        // The camera is back in its seat behind the car, not where the end's shot had taken it.
        Assert.Same(drive.Car.Transform, rig.Parent);
        Assert.True(Vector3.Distance(seat, rig.LocalPosition) < 1e-3f, $"the camera rides at {rig.LocalPosition}, not {seat}");

        drive.Frame();
        Assert.Equal(Const.HERO_RACING_SPEED, drive.Car.MoveSpeed);
        Assert.False(drive.Car.IsStopped);
        Assert.False(drive.Car.Fire!.ActiveSelf);
        // The clock was paused by the last crash's 4 s, which had run out: it goes on from its value.
        Assert.True(drive.City.GameTimer > clock && drive.City.GameTimer < clock + 0.05f);
    }
}
