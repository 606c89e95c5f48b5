/*
 * Checks AudioObject, which addresses a set of AudioSource components by index and ties them to
 * the sound setting. Setup stores the setting, defines clips of known length and builds a rig with
 * three sources. The tests then compare two views: what the set reports through IsPlaying and
 * IsPaused, and the state of the source underneath. World.Run moves playback on at 60 frames a
 * second, so 30 frames are half a second of sound.
 */
using Rapsheet.Engine.Audio;
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class AudioObjectTests
{
    /// <summary>
    /// The order of audioSources fixes the indices used below: 0 is the shot, 1 the engine, 2 the
    /// siren. Each $ name refers to the child of that name.
    /// </summary>
    private const string Rig = """
        { "name": "Rig",
          "components": [ { "type": "AudioObject", "audioSources": [ "$Shot", "$Engine", "$Siren" ] } ],
          "children": [
            { "name": "Shot", "components": [ { "type": "AudioSource", "Clip": "test_shot" } ] },
            { "name": "Engine", "components": [ { "type": "AudioSource", "Clip": "test_engine" } ] },
            { "name": "Siren", "components": [ { "type": "AudioSource", "Clip": "test_siren" } ] } ] }
        """;

    private sealed record Fixture(World World, GameSettings Settings, AudioObject Audio)
    {
        public AudioSource Source(int i) => Audio.audioSources[i];
    }

    private static Fixture Setup(bool soundOn)
    {
        var prefs = PrefsStore.InMemory();
        // Written before the world exists, so GameSettings finds the choice already stored.
        prefs.SetInt(Const.PLAYER_SETTINGS_SOUND_ON, soundOn ? 1 : 0);
        var world = TestWorld.Create(prefs);
        world.Audio.Define("test_shot", 0.5f);
        world.Audio.Define("test_engine", 2f);
        world.Audio.Define("test_siren", 2f);
        var settings = world.ActiveScene.CreateEntity("Settings").AddComponent<GameSettings>();
        var rig = world.ActiveScene.Instantiate(world.Templates.Parse("Test/AudioRig", Rig));
        return new Fixture(world, settings, rig.GetComponent<AudioObject>()!);
    }

    [Fact]
    public void A_source_the_content_left_out_plays_nothing_and_is_reported_once()
    {
        var f = Setup(soundOn: true);
        using var log = Log.Capture();
        f.Audio.Play(3);
        f.Audio.Play(-1, true);
        f.Audio.Pause(7);
        f.Audio.Stop(3);
        Assert.False(f.Audio.IsPlaying(3));
        f.Audio.Play(0);
        Assert.True(f.Audio.IsPlaying(0));
        // Five calls used the bad indices 3, -1, 7, 3 and 3, yet there is one error, and it names
        // the first of them. The valid Play(0) still works afterwards.
        Assert.Equal(1, log.Count("there is no sound source 3 (the object has 3)", LogLevel.Error));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void With_sound_off_nothing_starts_and_switching_sound_on_starts_the_looped_request()
    {
        var f = Setup(soundOn: false);
        // Silent now but remembered, because it is looped. The one-shot requested next is
        // forgotten, as starting it late would make no sense once its moment has passed.
        f.Audio.Play(2, true);
        f.Audio.Play(0);
        Assert.False(f.Audio.IsPlaying(2));
        Assert.False(f.Audio.IsPlaying(0));

        f.Settings.SetSoundOn(true);

        Assert.True(f.Audio.IsPlaying(2));
        Assert.True(f.Source(2).Loop);
        Assert.False(f.Audio.IsPlaying(0));
    }

    [Fact]
    public void Switching_sound_off_pauses_what_plays_and_ended_one_shots_stay_silent_after()
    {
        var f = Setup(soundOn: true);
        f.Audio.Play(0);
        f.Audio.Play(1, true);
        f.World.Run(60);   // the shot has ended, the engine loops on
        Assert.False(f.Audio.IsPlaying(0));

        f.Settings.SetSoundOn(false);
        // Index 0 had already ended and index 2 was never played, so the engine alone is marked
        // paused, and it alone comes back when sound is switched on.
        Assert.Equal((false, true, false), (f.Audio.IsPaused(0), f.Audio.IsPaused(1), f.Audio.IsPaused(2)));
        Assert.True(f.Source(1).IsPaused);

        f.Settings.SetSoundOn(true);
        Assert.Equal((false, true, false), (f.Audio.IsPlaying(0), f.Audio.IsPlaying(1), f.Audio.IsPlaying(2)));
        Assert.False(f.Audio.IsPaused(1));
    }

    [Fact]
    public void Resuming_the_set_restarts_every_looped_source_not_marked_paused_even_one_still_playing()
    {
        var f = Setup(soundOn: true);
        f.Audio.Play(1, true);
        f.World.Run(30);
        Assert.True(f.Source(1).PlaybackTime > 0.4f);

        f.Audio.SetPause4All(false);

        Assert.True(f.Audio.IsPlaying(1));
        // Half a second had played, so a position of zero together with a play count of 2 proves a
        // fresh start rather than a continued one.
        Assert.Equal(0f, f.Source(1).PlaybackTime);
        Assert.Equal(2, f.Source(1).PlayCount);
    }

    [Fact]
    public void Pause_works_with_sound_off_and_UnPause_with_sound_off_leaves_the_source_paused()
    {
        var f = Setup(soundOn: false);
        f.Source(0).Play();   // started by the engine itself, not through the set

        f.Audio.Pause(0);
        Assert.True(f.Audio.IsPaused(0));
        Assert.True(f.Source(0).IsPaused);

        // With sound off the request is refused as a whole: both the set's mark and the source
        // stay paused, so the two views keep agreeing.
        f.Audio.UnPause(0);
        Assert.True(f.Audio.IsPaused(0));
        Assert.True(f.Source(0).IsPaused);
    }

    [Fact]
    public void Stop_keeps_the_flags_so_a_stopped_looped_source_starts_again_on_the_next_resume()
    {
        var f = Setup(soundOn: true);
        f.Audio.Play(1, true);
        f.Audio.Play(2, true);
        f.Audio.Pause(2);

        // Stopping leaves the marks alone: source 1 is still looped and source 2 still paused. The
        // resume below therefore starts 1 again and clears the pause mark on 2.
        f.Audio.StopAll();
        Assert.False(f.Audio.IsPlaying(1));
        Assert.True(f.Audio.IsPaused(2));

        f.Audio.SetPause4All(false);
        Assert.True(f.Audio.IsPlaying(1));
        Assert.False(f.Audio.IsPaused(2));
        Assert.Equal(3, f.Audio.GetLength());
        Assert.True(f.Audio.Has(2));
        Assert.False(f.Audio.Has(3));
    }
}
