/*
 * Pins down when the arena hero may shoot, whom it picks, how it runs and when it wins. Each test
 * opens its own arena, places the hero and officers by hand, and then either calls one check
 * directly or lets game time run and reads the state left behind. Tests of a single check switch
 * the fighters off first, so their own behaviour cannot move or turn them before the call. Input
 * goes in through the world's next input state and must be set before the frames that should see
 * it.
 */
using Rapsheet.Arena;
using Rapsheet.Combat;
using Rapsheet.Engine.Input;

namespace Rapsheet.Tests.Combat;

public class ArenaHeroTests
{
    /// <summary>
    /// The limit lies between 10 and 10.05 units. The last row puts the officer well inside it, at
    /// 6, so only the wall can be the reason for the refusal.
    /// </summary>
    [Theory]
    // officer's distance along +z (attack distance 10), wall between: may the hero fire
    [InlineData(10f, false, true)]
    [InlineData(10.05f, false, false)]
    [InlineData(6f, true, false)]
    public void The_hero_fires_at_an_officer_within_its_attack_distance_and_in_plain_sight(float distance, bool wall, bool allowed)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        var officer = arena.Officer(new Vector3(0, 0, distance), yaw: 180);
        officer.Enabled = false;
        // Centred at height 1.5 and 3 high, the wall stands on the floor and covers the straight
        // line at z = 3, halfway to the officer at 6.
        if (wall) arena.Wall(new Vector3(0, 1.5f, 3), new Vector3(4, 3, 0.3f));
        Assert.Equal(allowed, hero.CheckEnemy(officer));
    }

    [Fact]
    public void An_officer_standing_in_front_of_a_hidden_one_lets_the_check_pass()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        var hidden = arena.Officer(new Vector3(0, 0, 8));
        var front = arena.Officer(new Vector3(0, 0, 2));
        hidden.Enabled = front.Enabled = false;
        // The order along z is hero 0, front officer 2, wall 5, hidden officer 8. The line of
        // sight meets an officer before it meets the wall, and that is enough for the check,
        // although the officer asked about is the one behind the wall.
        arena.Wall(new Vector3(0, 1.5f, 5), new Vector3(4, 3, 0.3f));
        Assert.True(hero.CheckEnemy(hidden));
    }

    [Theory]
    // shelter between the hero and the officer: does it hide each from the other
    [InlineData("Shelters/CrateStack", true)]
    [InlineData("Shelters/ParkedCar", true)]
    [InlineData("Shelters/ConcreteBarrier", false)]
    public void Crates_and_cars_hide_the_fighters_from_each_other_and_a_low_barrier_is_seen_over(string shelter, bool hides)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        // Turned by 180 degrees to face the hero, so the officer's own check further down depends
        // on the shelter and not on where it looks.
        var officer = arena.Officer(new Vector3(0, 0, 6), yaw: 180);
        officer.Enabled = false;
        arena.Spawn(shelter, new Vector3(0, 0, 3), yaw: 90);
        arena.Run(1);
        Assert.Equal(!hides, hero.CheckEnemy(officer));
        Assert.Equal(!hides, officer.CheckTarget());
    }

    [Fact]
    public void A_dead_officer_is_never_the_target_even_with_a_living_one_behind_it()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        var dead = arena.Officer(new Vector3(0, 0, 3), yaw: 90);
        var behind = arena.Officer(new Vector3(0, 0, 7), yaw: 90);
        // Both stay switched on (the search goes through the officers in play) and look away from the hero.
        dead.OnHit(10000, Weapon.WEAPON_TYPE.RIFLE);
        Assert.True(dead.IsDead());

        Assert.False(hero.CheckEnemy(dead));
        // Puts the search timer at its full period, so the search called by hand is due now and
        // does not wait.
        hero.findTargetTimer = ArcheroHero.FIND_TARGET_PERIOD;
        hero.FindTarget();
        Assert.Same(behind, hero.GetTarget());
    }

    [Fact]
    public void The_first_officer_in_scene_order_is_the_target_not_the_nearest_and_the_first_shot_comes_at_once()
    {
        var arena = Arena.Open();
        // Both look away from the hero, so they stand still and never shoot back.
        var far = arena.Officer(new Vector3(-5, 0, 4), yaw: -47);
        var near = arena.Officer(new Vector3(2, 0, 1), yaw: 10);
        var hero = arena.Hero(new Vector3(0, 0, -2));
        var pistol = hero.Weapons[0];

        // A quarter of a second of running with both officers in range shows that no target is
        // taken on the move.
        arena.World.Input.Next.Keys.Add(Key.D);
        arena.RunSeconds(0.25f);
        Assert.Equal(Character.STATE.RUNNING, hero.GetState());
        Assert.Null(hero.GetTarget());
        arena.World.Input.Next.Keys.Remove(Key.D);
        var stoppedAt = arena.Now;
        // The run stops on the first frame with a target, so the checks below see that very frame:
        // one bullet is already out and the hero has already turned to within half a degree.
        arena.World.RunUntil(() => hero.GetTarget() != null, 0.3f, "a target");
        Assert.Same(far, hero.GetTarget());
        Assert.InRange(arena.Now - stoppedAt, 0.15, 0.22);
        Assert.Single(pistol.GetBullets());
        Assert.Equal(Character.STATE.FIRING, hero.GetState());
        Assert.True(MathX.Angle(hero.Transform.Forward, far.Transform.Position - hero.Transform.Position) < 0.5f);
    }

    [Theory]
    // keys held, stick: direction of the run (the arena camera looks down with screen up along +z)
    [InlineData("W", 0f, 0f, 0f, 1f)]
    [InlineData("Right", 0f, 0f, 1f, 0f)]
    [InlineData("", -1f, 0f, -1f, 0f)]
    [InlineData("S,A", 0f, 0f, -0.7071f, -0.7071f)]
    public void The_hero_runs_where_the_keys_or_the_gamepad_stick_point(string keys, float stickX, float stickY, float x, float z)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        // Empty entries are dropped, so the row with no keys adds none and tests the stick alone,
        // while "S,A" holds two keys at once.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) arena.World.Input.Next.Keys.Add(Enum.Parse<Key>(k));
        arena.World.Input.Next.LeftStick = new Vector2(stickX, stickY);
        var start = hero.Transform.Position;
        arena.RunSeconds(0.5f);
        var moved = hero.Transform.Position - start;
        // The same length is expected in each row, so the diagonal run must not be faster than a
        // straight one.
        Assert.Equal(hero.GetMoveSpeed() * 0.5f, new Vector2(moved.X, moved.Z).Length(), 0.1f);
        Assert.Equal(x, Vector3.Normalize(moved).X, 0.01f);
        Assert.Equal(z, Vector3.Normalize(moved).Z, 0.01f);
        Assert.Equal(x, hero.Transform.Forward.X, 0.01f);
        Assert.Equal(Character.STATE.RUNNING, hero.GetState());
    }

    [Theory]
    // distance from the lock: won at the next check
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]
    public void The_hero_wins_strictly_within_two_units_of_the_lock_at_its_next_check(float distance, bool wins)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(new Vector3(distance, 0, 0));
        var lockEntity = arena.World.ActiveScene.CreateEntity("Exit");
        var locker = lockEntity.AddComponent<Locker>();
        hero.Transform.Position = new Vector3(distance, 0, 0);   // standing on the floor's top, at the lock's height
        // The lock takes the hero's height, which leaves only the horizontal distance. Any
        // difference in height would push the 1.9 row towards the limit and blur the exact 2.0
        // one.
        lockEntity.Transform.Position = new Vector3(0, hero.Transform.Position.Y, 0);
        // Nothing is won after 0.9 seconds even within reach, and the result is settled by 1.1, so
        // the check falls due about a second in.
        arena.RunSeconds(0.9f);
        Assert.False(locker.IsWinner);
        arena.RunSeconds(0.2f);
        Assert.Equal(wins, locker.IsWinner);
        Assert.Equal(wins, hero.ReachedExit);
        Assert.Equal(wins ? 1f : 0f, hero.animator!.GetLayerWeight(Rapsheet.Figures.HumanoidPoseController.LAYER_VICTORY));
    }

    [Fact]
    public void A_dead_hero_on_the_lock_does_not_win_until_it_is_brought_back()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        var locker = arena.World.ActiveScene.CreateEntity("Exit").AddComponent<Locker>();
        // Leaves weapon 0 before the death, so that finding index 0 after the revival proves a
        // reset.
        hero.SetWeapon(1);
        hero.OnHit(1000, Weapon.WEAPON_TYPE.RIFLE);
        // Long enough for several win checks on the lock, and for the blood to appear, so the
        // revival has something to clear.
        arena.RunSeconds(3.5f);
        Assert.False(locker.IsWinner);
        Assert.NotNull(hero.GetBlood());
        Assert.Empty(arena.World.FindAll<UI__HP>());

        hero.Reanimate();
        Assert.Equal(hero.HP_MAX, hero.hp);
        Assert.Equal(0, hero.CurrentWeaponIndex);
        Assert.True(hero.cc!.Enabled);
        Assert.Null(hero.GetBlood());
        Assert.Single(arena.World.FindAll<UI__HP>(), b => b.target == hero);
        // The hero has not moved off the lock; one more check period is enough once it lives
        // again.
        arena.RunSeconds(1.05f);
        Assert.True(locker.IsWinner);
    }

    [Fact]
    public void A_hero_brought_back_before_its_blood_shows_gets_no_blood_afterwards()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.OnHit(1000, Weapon.WEAPON_TYPE.RIFLE);
        arena.RunSeconds(1f);
        hero.Reanimate();
        // Together with the second already run, this passes the moment when the blood was due, so
        // a delayed spawn left over from the death would show up here.
        arena.RunSeconds(Character.BLOOD_DELAY);
        Assert.Null(hero.GetBlood());
        Assert.Null(arena.World.FindFirst<Blood>());
        Assert.False(hero.IsDead());
    }
}
