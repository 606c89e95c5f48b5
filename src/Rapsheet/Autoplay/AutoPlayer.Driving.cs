namespace Rapsheet.Autoplay;

/// <summary>
/// The drive: keep to the lane whose next car is furthest off in time, and move over early enough
/// to pass the car ahead, the way a driver reads the road over the bonnet. The runner never steers.
/// </summary>
public sealed partial class AutoPlayer
{
    // Time to reach the car ahead below which the player looks for the other lane.
    private const float DriveLookSeconds = 1.6f;
    // The other lane must be this much better in time to be worth the move.
    private const float DriveLaneMargin = 0.25f;
    private const float DriveLaneReach = 0.12f;
    // Lengths of a car from its capsule (at the nose) back to its tail, and the capsule's radius.
    private const float CarNose = 0.95f;
    private const float CarTail = 3.4f;
    private const float LaneHalfWidth = 1.05f;

    private RacingHero? car;
    private City? city;
    private float targetLane;
    private bool laneChosen;

    private void LookAtDrive(World world)
    {
        car = world.FindFirst<RacingHero>();
        city = world.FindFirst<City>();
        laneChosen = false;
    }

    private void ForgetDrive()
    {
        car = null;
        city = null;
    }

    private void SteerDrive(World world, RacingHero hero, City street)
    {
        if (!level!.IsHeroActivated || hero.IsStopped || hero.IsControlBlocked || IsRunner) return;
        var pos = hero.Transform.Position;
        if (!laneChosen)
        {
            targetLane = pos.Z >= 0 ? City.LANE_Z : -City.LANE_Z;
            laneChosen = true;
        }

        var here = TimeToCarAhead(street, pos, targetLane, hero.MoveSpeed);
        var other = -targetLane;
        var there = TimeToCarAhead(street, pos, other, hero.MoveSpeed);
        if (here < DriveLookSeconds && there > here + DriveLaneMargin) targetLane = other;

        var off = targetLane - pos.Z;
        if (MathF.Abs(off) <= DriveLaneReach) return;
        // The stick to the left moves the car toward +z, the screen's left.
        world.Input.Next.LeftStick = new Vector2(off > 0 ? -1 : 1, 0);
    }

    /// <summary>
    /// Seconds until the hero's nose reaches the tail of the nearest car in the lane at
    /// <paramref name="lane"/>; 0 when a car already sits beside it there, and a large number for an
    /// empty lane.
    /// </summary>
    private static float TimeToCarAhead(City street, Vector3 hero, float lane, float heroSpeed)
    {
        var best = 1000f;
        var cars = street.Enemies;
        for (var i = 0; i < cars.Count; i++)
        {
            var e = cars[i];
            if (!e.IsActivated()) continue;
            var p = e.Transform.Position;
            if (MathF.Abs(p.Z - lane) > LaneHalfWidth) continue;
            // Passed already: its nose is behind the hero's tail.
            if (p.X + CarNose < hero.X - CarTail) continue;
            var gap = (p.X - CarTail) - (hero.X + CarNose);
            if (gap <= 0) return 0;
            var closing = heroSpeed - e.MoveSpeed;
            var t = closing > 0.1f ? gap / closing : 100f + gap;
            if (t < best) best = t;
        }
        return best;
    }
}
