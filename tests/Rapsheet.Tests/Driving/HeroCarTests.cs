using Rapsheet.Driving;
using Rapsheet.Engine.Devices;
using Rapsheet.Engine.Input;

namespace Rapsheet.Tests.Driving;

public class HeroCarTests
{
    private sealed class Phone : IPlatform, IVibratorBridge, IVibrator
    {
        public readonly List<long> Pulses = new();
        public bool IsAndroid => true;
        public IVibrator? GetSystemService(string name) => this;
        public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);
        public void Vibrate(long[] pattern, int repeat) { }
    }

    private static Drive OnPhone(out Phone phone)
    {
        var p = new Phone();
        phone = p;
        return Drive.Open(3, before: w => { w.Devices.Platform = p; w.Devices.VibratorBridge = p; });
    }

    [Fact]
    public void From_standstill_the_car_needs_eight_seconds_to_top_speed_and_hums_on_the_phone_above_half_of_it()
    {
        var drive = OnPhone(out var phone);
        drive.Until(() => drive.Car.IsActivated, 3, "the start of the drive");
        var frames = 0;
        while (drive.Car.MoveSpeed < Const.HERO_RACING_SPEED)
        {
            var speed = drive.Car.MoveSpeed;
            var pulses = phone.Pulses.Count(p => p == 1);
            drive.Frame();
            frames++;
            var engine = phone.Pulses.Count(p => p == 1) - pulses;
            // The speed of this frame is the one the engine check sees.
            Assert.Equal(drive.Car.MoveSpeed > 16 ? 1 : 0, engine);
            Assert.True(speed < drive.Car.MoveSpeed);
        }
        Assert.InRange(frames, 8 * 60 - 1, 8 * 60 + 1);

        // Once the steering is off (a won drive) the engine no longer hums.
        drive.Car.Blocked();
        var before = phone.Pulses.Count;
        drive.Seconds(1);
        Assert.Equal(before, phone.Pulses.Count);
    }

    public enum Steer { Touch, Drag, Keys, Stick }

    /// <summary>
    /// How far the car moves sideways (toward +z) in four frames of each kind of steering. On the phone
    /// a finger must move more than 3 pixels in a frame, and steers against the sign of its x; with the
    /// mouse held on the play area, keys or the stick, the car follows the direction on the screen.
    /// </summary>
    [Theory]
    [InlineData(Steer.Touch, 4, 0, -1)]
    [InlineData(Steer.Touch, -4, 0, 1)]
    [InlineData(Steer.Touch, 3, 0, 0)]
    [InlineData(Steer.Touch, 2, 2, 0)]
    [InlineData(Steer.Touch, 3, 3, -1)]
    [InlineData(Steer.Touch, 0, 12, 0)]
    [InlineData(Steer.Drag, 1, 0, -1)]
    [InlineData(Steer.Drag, -40, 0, 1)]
    [InlineData(Steer.Drag, 0, 9, 0)]
    [InlineData(Steer.Keys, 1, 0, -1)]
    [InlineData(Steer.Keys, -1, 0, 1)]
    [InlineData(Steer.Stick, 0.8f, 0, -1)]
    [InlineData(Steer.Stick, -0.8f, 0, 1)]
    [InlineData(Steer.Stick, 0.2f, 0, 0)]
    public void Steering_moves_the_car_sideways_at_full_speed_in_one_direction(Steer how, float dx, float dy, int sign)
    {
        Phone? phone = null;
        var drive = how == Steer.Touch ? OnPhone(out phone) : Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 8, 6, "the car under way");
        var p = drive.Car.Transform.Position;
        drive.Car.Transform.Position = new Vector3(p.X, p.Y, 0);
        var input = drive.World.Input.Next;
        var at = new Vector2(900, 500);
        input.Press(at);
        drive.Frame();
        if (how == Steer.Drag) drive.Level.OnPointerDown();
        if (how is not (Steer.Touch or Steer.Drag)) input.Release();

        var z = drive.Car.Transform.Position.Z;
        for (var i = 0; i < 4; i++)
        {
            switch (how)
            {
                case Steer.Touch:
                case Steer.Drag:
                    at += new Vector2(dx, dy);
                    input.MoveTo(at);
                    break;
                case Steer.Keys:
                    input.Keys.Clear();
                    input.Keys.Add(dx > 0 ? Key.D : Key.Left);
                    break;
                case Steer.Stick:
                    input.LeftStick = new Vector2(dx, dy);
                    break;
            }
            drive.Frame();
        }
        var moved = drive.Car.Transform.Position.Z - z;
        Assert.Equal(sign * 4 * 8f / 60f, moved, 3);
        // The body's nose turns a little toward the side it moves to, and stays straight otherwise.
        var nose = Vector3.Transform(Vector3.UnitZ, drive.Car.Body!.Rotation);
        Assert.Equal(sign, Math.Abs(nose.Z) < 1e-3f ? 0 : Math.Sign(nose.Z));
    }

    [Theory]
    [InlineData(Key.A, 1)]
    [InlineData(Key.D, -1)]
    public void The_kerb_keeps_the_car_on_the_road_without_costing_a_life(Key key, int side)
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 8, 6, "the car under way");
        drive.World.Input.Next.Keys.Add(key);
        drive.Seconds(2);
        var z = drive.Car.Transform.Position.Z * side;
        Assert.InRange(z, 1.9f, 2.1f);
        Assert.Equal(3, drive.City.Hp);
        Assert.True(drive.Car.MoveSpeed > 12, "the kerb slowed the car");
    }

    [Fact]
    public void Two_crashes_less_than_a_second_apart_cost_one_life()
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 16, 10, "the car speeding up");
        drive.CarAhead(6);
        drive.Until(() => drive.City.Hp < 3, 5, "the first crash");

        // A standing car right at the nose: the car runs into it at once, within its protection.
        var wall = drive.CarAhead(CarNoseToTail + 0.3f);
        wall.moveSpeed = wall.moveSpeedMax = 0;
        drive.Until(() => drive.Car.HitTimer <= 0.05f, 1.1f, "the end of the protection");
        Assert.Equal(2, drive.City.Hp);
        Assert.Equal(2, drive.Car.GetHP());
        Assert.True(drive.Car.Transform.Position.X > wall.Transform.Position.X - CarNoseToTail - 0.1f, "the car never reached the second one");

        // Still pressing against it once the second is over: that is a crash of its own.
        drive.Seconds(0.2f);
        Assert.Equal(1, drive.City.Hp);
    }

    // From a car's capsule at its nose to the tail of a car ahead: the nose's radius and the body behind the capsule.
    private const float CarNoseToTail = 0.95f + 3.4f;

    [Fact]
    public void A_car_pushed_by_the_hero_goes_at_twenty_and_is_back_at_ten_within_two_and_a_half_seconds()
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 16, 10, "the car speeding up");
        var pushed = drive.CarAhead(6);
        drive.Until(() => drive.City.Hp < 3, 5, "the crash");
        Assert.Equal(0, drive.Car.MoveSpeed);
        // Twice its pace, less the frame of slowing down it has already had.
        Assert.InRange(pushed.MoveSpeed, 2 * Const.ENEMY_RACING_SPEED - 0.07f, 2 * Const.ENEMY_RACING_SPEED);
        drive.Seconds(2.4f);
        Assert.True(pushed.MoveSpeed > Const.ENEMY_RACING_SPEED);
        drive.Seconds(0.1f);
        Assert.Equal(Const.ENEMY_RACING_SPEED, pushed.MoveSpeed);
    }

    [Fact]
    public void A_car_that_runs_into_another_stops_dead_and_the_one_in_front_jumps_ahead()
    {
        var drive = Drive.Open(3);
        drive.Until(() => drive.Car.MoveSpeed > 8, 6, "the car under way");
        var lane = -drive.Car.Transform.Position.Z;
        var front = drive.CarAhead(40, lane);
        var behind = drive.CarAhead(40 - CarNoseToTail - 1, lane);
        behind.moveSpeed = 20;
        drive.Until(() => front.MoveSpeed > Const.ENEMY_RACING_SPEED, 1, "the bump");
        Assert.Equal(2 * Const.ENEMY_RACING_SPEED, front.MoveSpeed, 1);
        Assert.True(behind.MoveSpeed < 0.5f);
        drive.Seconds(1);
        Assert.Equal(4, behind.MoveSpeed, 0.2f);
    }

    [Fact]
    public void A_car_more_than_fifteen_behind_the_hero_is_parked_at_once()
    {
        var drive = Drive.Open(3);
        drive.ToTopSpeed();
        var lane = -drive.Car.Transform.Position.Z;
        var passed = drive.CarAhead(-14, lane);
        var free = drive.City.FreeCars;
        // A pace of its own, slower than the hero's, that parking puts back to the traffic's.
        passed.GoGo(20);
        drive.Frame();
        Assert.True(passed.IsActivated());
        while (passed.IsActivated())
        {
            var behind = drive.Car.Transform.Position.X - passed.Transform.Position.X;
            drive.Frame();
            if (passed.IsActivated()) Assert.True(drive.Car.Transform.Position.X - passed.Transform.Position.X <= 15.001f);
            else Assert.True(behind <= 15.001f);
        }
        Assert.Equal(new Vector3(1000, 1000, 1000), passed.Transform.Position);
        Assert.Equal(free + 1, drive.City.FreeCars);
        Assert.Equal(Const.ENEMY_RACING_SPEED, passed.MoveSpeedMax);

        // Its engine went quiet with it, and hums again when the car is back on the street.
        var engine = passed.GetComponent<AudioObject>()!;
        Assert.False(engine.IsPlaying(0));
        passed.Activate();
        Assert.True(engine.IsPlaying(0));
    }
}
