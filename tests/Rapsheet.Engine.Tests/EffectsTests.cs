/*
 * Plays particle effects and a camera shake in a small world and checks their state between
 * frames. Effect builds a ParticleEffect from JSON and returns it with its world, which the tests
 * then step by hand. The shake test builds its camera directly and compares the drawn offset with
 * the transform.
 */
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Engine.Tests;

public class EffectsTests
{
    private static (World, ParticleEffect) Effect(ParticlePreset preset, bool loop, bool playOnAwake = true, bool destroy = false)
    {
        // Built from content, as the game builds its effects: fields are set before Awake.
        var world = new World();
        // JSON wants lower-case true and false, while bool.ToString gives True and False.
        static string B(bool b) => b ? "true" : "false";
        var json = "{ \"name\": \"Fx\", \"components\": [ { \"type\": \"ParticleEffect\", \"Preset\": \"" + preset + "\", \"Loop\": " + B(loop)
            + ", \"PlayOnAwake\": " + B(playOnAwake) + ", \"DestroyWhenDone\": " + B(destroy) + " } ] }";
        var e = world.ActiveScene.Instantiate(world.Templates.Parse("Fx", json));
        return (world, e.GetComponent<ParticleEffect>()!);
    }

    [Fact]
    public void A_one_shot_plays_until_its_last_particle_is_gone_then_may_remove_itself()
    {
        var (world, fx) = Effect(ParticlePreset.Explosion, loop: false, destroy: true);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        Assert.InRange(fx.AliveCount, 1, fx.Capacity);
        // At 20 frames, a third of a second, the burst is still out; 240 more give it four seconds
        // to fade and remove its entity.
        world.Run(20);
        Assert.True(fx.IsPlaying);
        world.Run(240);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.Entity.IsAlive);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_never_outgrows_its_pool()
    {
        var (world, fx) = Effect(ParticlePreset.Fire, loop: true, playOnAwake: false);
        Assert.False(fx.IsPlaying);
        fx.Play();
        // Ten seconds of frames let the loop replace its particles many times, so a count that
        // drifts from the slots or passes the capacity would show.
        for (var i = 0; i < 600; i++)
        {
            world.Tick(1f / 60f);
            Assert.InRange(fx.AliveCount, 0, fx.Capacity);
            // What the effect counts is what a drawer finds in its slots.
            var found = 0;
            for (var slot = 0; slot < fx.Capacity; slot++)
                if (fx.TryGetParticle(slot, out _)) found++;
            Assert.Equal(fx.AliveCount, found);
        }
        Assert.True(fx.IsPlaying);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);          // what is out fades on its own
        fx.Stop(clear: true);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void The_same_effect_runs_the_same_way_twice()
    {
        static float Trace()
        {
            var (world, fx) = Effect(ParticlePreset.Sparks, loop: false);
            world.Run(10);
            // The weights 1, 3 and 7 keep the axes apart, so swapped coordinates change the sum.
            // Both runs build their own world, and the sums must match exactly, without a
            // tolerance.
            var sum = 0f;
            for (var i = 0; i < fx.Capacity; i++)
                if (fx.TryGetParticle(i, out var p)) sum += p.Position.X + p.Position.Y * 3 + p.Position.Z * 7;
            return sum;
        }
        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void A_camera_shake_offsets_the_drawn_pose_briefly_and_never_the_transform()
    {
        var world = new World();
        var e = world.ActiveScene.CreateEntity("Camera");
        e.Tag = Camera.MainTag;
        var cam = e.AddComponent<Camera>();
        var shake = e.AddComponent<CameraShake>();
        world.Tick(1f / 60f);
        shake.Trigger();
        world.Run(3);
        Assert.True(cam.ShakeOffset.Length() > 0.001f);
        Assert.Equal(Vector3.Zero, e.Transform.Position);
        // Another second outlasts the shake, after which the offset must be exactly zero and not
        // merely small.
        world.Run(60);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Same(shake, CameraShake.Find(world));
    }
}
