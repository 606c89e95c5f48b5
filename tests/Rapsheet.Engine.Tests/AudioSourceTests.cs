/*
 * Drives an AudioSource by ticking the world in steps of 1/60 s and checks when it plays, pauses
 * and ends. Source defines a clip by name and length alone and puts it on a new entity in its own
 * world. Playback time therefore comes from the simulated frames, not from real time.
 */
using Rapsheet.Engine.Audio;

namespace Rapsheet.Engine.Tests;

/// <summary>Sounds end on time headless and without a sound device: the engine keeps the clock.</summary>
public class AudioSourceTests
{
    private static (World, AudioSource) Source(float length, bool loop = false)
    {
        var world = new World();
        world.Audio.Define("shot", length);
        var s = world.ActiveScene.CreateEntity("Gun").AddComponent<AudioSource>();
        s.Clip = "shot";
        s.Loop = loop;
        return (world, s);
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_and_a_pause_holds_its_place()
    {
        var (world, s) = Source(1f);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.Length);
        world.Run(30, 1f / 60f);                 // 0.5 s in
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Two seconds is longer than the whole clip, so a clock that ran on would have ended it.
        world.Run(120, 1f / 60f);                // 2 s paused: no time passes for the sound
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackTime, 2);
        // 30 + 25 frames make about 0.92 s, still short of 1 s; the next 10 bring it to about 1.08
        // s, past the end.
        world.Run(25, 1f / 60f);
        Assert.True(s.IsPlaying);
        world.Run(10, 1f / 60f);
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioState.Stopped, s.State);
    }

    [Fact]
    public void A_loop_keeps_playing_until_stopped_and_each_play_restarts_the_voice()
    {
        var (world, s) = Source(0.25f, loop: true);
        s.Play();
        var count = s.PlayCount;
        // One second is four lengths of the 0.25 s clip, so the position must have wrapped.
        world.Run(60, 1f / 60f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.25f);
        s.Play();
        Assert.Equal(count + 1, s.PlayCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        s.UnPause();                             // only a paused sound resumes
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_still_ends()
    {
        var (world, s) = Source(1f);
        s.Clip = "typo";
        s.Play();
        // "typo" was never defined, yet the sound must be over within these 1.17 s instead of
        // playing on.
        world.Run(70, 1f / 60f);
        Assert.False(s.IsPlaying);
    }
}
