using Rapsheet.Engine.Input;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>The main menu: the debug level picker (only in debug builds) and the skins screen's owner.</summary>
public class MainMenu : Component
{
    public Dropdown? DropdownLevels;
    public Entity? DebugPanel;
    public AchievementsPanel? achievementsPanel;

    public override void Awake()
    {
        DebugPanel?.SetActive(Const.IS_DEBUG_MODE);
    }

    public override void Start()
    {
        var manager = LevelsManager.Instance;
        if (DropdownLevels == null || manager == null) return;
        DropdownLevels.ClearOptions();
        var options = new List<string> { "NEW" };
        for (var i = 1; i <= manager.GetLength(); i++) options.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DropdownLevels.AddOptions(options);
        DropdownLevels.Value = manager.GetCurrentLevelIndex() + 1;
    }

    /// <summary>Esc, or a gamepad's east button, closes the window open over the menu (the settings first); it never quits.</summary>
    public override void Update()
    {
        var input = World.Input;
        if (!input.IsKeyPressed(Key.Escape) && !input.IsButtonPressed(GamepadButton.East)) return;
        if (GameSettingsPanel.Instance is { IsShown: true } settings) settings.Hide();
        else if (achievementsPanel is { IsShown: true } outfits) outfits.Hide();
    }

    /// <summary>The debug panel's play button: the chosen level becomes current ("NEW" is the level under construction).</summary>
    public void PlayLevel()
    {
        var selected = DropdownLevels?.Value ?? 1;
        World.Prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, selected - 1);
        World.Prefs.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 0);
        World.Prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LOCATION, 1);
        World.Scenes.Load(GameScenes.Game);
    }
}

/// <summary>The hero on the menu's stage, dressed in the chosen outfit, with its looping sound.</summary>
public class Hero4Menu : Component
{
    public Entity? Geometry;

    private AudioObject? audioObject;

    public override void Start()
    {
        audioObject = GetComponent<AudioObject>();
        if (audioObject != null && audioObject.Has(0)) audioObject.Play(0, true);
        Repaint();
    }

    /// <summary>Shows the outfit of the current skin; an index that matches no outfit shows none.</summary>
    public void Repaint()
    {
        if (Geometry == null) return;
        SkinsManager.Dress(Geometry.Transform, SkinsManager.Instance?.GetCurrentSkinIndex() ?? 0);
    }
}

/// <summary>The settings window: sound and vibration switches. It is itself the menu scene's settings holder.</summary>
public class GameSettingsPanel : GameSettings
{
    public static GameSettingsPanel? Instance;

    public const float WINDOW_HEIGHT = 350;

    public Entity? Wrapper;
    public Entity? BtnSoundOn;
    public Entity? BtnSoundOff;
    public Entity? BtnVibrationOn;
    public Entity? BtnVibrationOff;
    public Widget? Window;

    public override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    public override void Start()
    {
        BtnSoundOn?.SetActive(soundOn);
        BtnSoundOff?.SetActive(!soundOn);
        BtnVibrationOn?.SetActive(vibrationOn);
        BtnVibrationOff?.SetActive(!vibrationOn);
        Hide();
    }

    public virtual void Show()
    {
        Wrapper?.SetActive(true);
        Repaint();
    }

    public void Repaint()
    {
        if (Window == null) return;
        Window.SetSizeWithCurrentAnchors(1, WINDOW_HEIGHT);
        Window.ForceLayout();
    }

    public virtual void Hide() => Wrapper?.SetActive(false);

    public bool IsShown => Wrapper?.ActiveSelf ?? false;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>The frame-rate overlay of debug builds.</summary>
public class ShowFPS : Component, IOverlay
{
    public static float fps;

    private readonly OverlayTextStyle textStyle = new();
    private int speed = 100;

    public override void Start()
    {
        textStyle.FontSize = 24;
        textStyle.Color = Color.White;
    }

    public void OnOverlay(OverlayPainter painter)
    {
        if (!Const.IS_DEBUG_MODE) return;
        speed++;
        if (speed > 100)
        {
            fps = Time.UnscaledDeltaTime > 0 ? 1f / Time.UnscaledDeltaTime : 0;
            speed = 0;
        }
        painter.Label(new PixelRect(40, 40, 400, 100), "FPS: " + (int)fps, textStyle);
    }
}
