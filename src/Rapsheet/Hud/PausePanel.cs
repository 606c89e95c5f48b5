using Rapsheet.Engine.Audio;
using Rapsheet.Engine.Input;

namespace Rapsheet.Hud;

/// <summary>
/// The pause of a level: Esc, a gamepad's Start, the home button or the window losing its focus stop
/// the game clock and the sounds and show a panel to resume, open the settings, or go back to the
/// menu. Esc or Start again resumes (or first closes the settings). A decided level cannot be paused:
/// its end step is already on the way, and leaving then would throw a won level away.
/// </summary>
public class PausePanel : Panel
{
    public static PausePanel? Instance;

    /// <summary>The settings window opened from the panel, shown over it.</summary>
    public GameSettingsPanel? Settings;

    private bool isPaused;
    private float timeScaleBefore = 1f;
    private bool hadFocus = true;
    private readonly List<AudioSource> playing = new();
    private readonly List<AudioSource> held = new();

    public bool IsPaused => isPaused;

    /// <summary>A level is open to a pause until it is decided; the shop before it may be paused too.</summary>
    public bool CanPause => Level.Instance is { Decision: null };

    public override void Awake() => Instance = this;

    public override void Start()
    {
        if (!isPaused) Hide();
    }

    public override void Update()
    {
        base.Update();
        var input = World.Input;
        // A pad's east button steps back out of the pause as Esc does; it does not pause.
        if (input.IsKeyPressed(Key.Escape) || input.IsButtonPressed(GamepadButton.Start) || (isPaused && input.IsButtonPressed(GamepadButton.East)))
        {
            if (!isPaused) Pause();
            else if (Settings is { IsShown: true }) Settings.Hide();
            else Resume();
        }
        // The built-in player plays on in a window left in the background.
        if (hadFocus && !input.HasFocus && !World.LaunchOptions.ContainsKey("autoplay")) Pause();
        hadFocus = input.HasFocus;
        if (isPaused) HoldSounds();
    }

    public void Pause()
    {
        if (isPaused || !CanPause) return;
        isPaused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        HoldSounds();
        Show();
        Log.Info("level paused");
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.TimeScale = timeScaleBefore;
        Settings?.Hide();
        Hide();
        foreach (var s in held)
            if (s.Entity.IsAlive && s.IsPaused) s.UnPause();
        held.Clear();
        Log.Info("level resumed");
        // The sound switch turned off during the pause: its own pause takes over from this one.
        if (!GameSettings.ReadSwitch(World.Prefs, Const.PLAYER_SETTINGS_SOUND_ON, true))
            foreach (var audio in World.FindAll<AudioObject>(includeInactive: true)) audio.SetPause4All(true);
    }

    public void OnSettings() => Settings?.Show();

    /// <summary>Back to the menu: the level is given up, as the home button did before it paused.</summary>
    public void OnMenu()
    {
        Resume();
        Game.Instance?.ExitToMenu();
    }

    /// <summary>
    /// Every sound playing now is paused and remembered, each frame of the pause: a sound started
    /// meanwhile (the sound switch turned back on in the settings) waits with the rest.
    /// </summary>
    private void HoldSounds()
    {
        World.Collect(playing);
        foreach (var s in playing)
        {
            if (!s.IsPlaying) continue;
            s.Pause();
            held.Add(s);
        }
        playing.Clear();
    }

    public override void OnDestroy()
    {
        // Leaving the scene mid-pause must not leave the next one frozen.
        if (isPaused) Time.TimeScale = timeScaleBefore;
        if (Instance == this) Instance = null;
    }
}
