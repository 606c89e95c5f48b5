
namespace Rapsheet.Hud;

/// <summary>
/// The HUD hub of the game scene: arranges the panels for the level type, opens the shop before a
/// chain, and relays what the level, the fighters and the drive report to the panel that shows it.
/// </summary>
public class UI : Component
{
    public static UI? Instance;

    public const float GAME_OVER_DELAY = 4f;
    public const float MISSION_COMPLETED_DELAY = 2f;

    public PointerPanel? pointerPanel;
    public WeaponPanel? weaponPanel;
    public BuffsPanel? buffsPanel;
    public RacingPanel? racingPanel;
    public GameOverPanel? gameOverPanel;
    public MissionCompletedPanel? missionCompletedPanel;
    public ShopPanel? shopPanel;
    public Entity? JoystickRightArea;
    public Entity? JoystickRightStick;

    // A blank record (no type) until Init takes the level's: it arranges nothing.
    private LevelSettings levelSettings = new();
    private LevelTypeRules rules = LevelTypeRules.Unknown;

    // The end panels after their delays: made once, so that a level's end makes no garbage.
    private DelayedCall? gameOver;
    private DelayedCall? missionCompleted;

    public override void Awake()
    {
        Instance = this;
        gameOver = new DelayedCall(ShowGameOver);
        missionCompleted = new DelayedCall(ShowMissionCompleted);
    }

    public virtual void Init()
    {
        var manager = LevelsManager.Instance;
        if (manager == null)
        {
            Log.Error($"{Entity.Name}/UI: there is no level manager (LevelsManager) to give the level's record; the HUD stays as the scene has it.");
            return;
        }
        levelSettings = manager.GetCurrentLevelSettings();
        rules = LevelTypeRules.For(levelSettings);
        gameOverPanel?.Hide();
        missionCompletedPanel?.Hide();
        shopPanel?.Hide();
        if (rules.Hud is { } hud)
        {
            SetShown(weaponPanel, hud.WeaponPanel);
            SetShown(buffsPanel, hud.BuffsPanel);
            SetShown(racingPanel, hud.RacingPanel);
            SetShown(pointerPanel, hud.PointerPanel);
            // The arena hero is steered with the on-screen joystick: it stays as the scene has it.
            if (!hud.Joystick) JoystickOff();
        }
        if (LevelTypeRules.OpensWithShop(levelSettings))
        {
            shopPanel?.Show();
            weaponPanel?.Hide();
        }
    }

    private static void SetShown(Panel? panel, bool shown)
    {
        if (shown) panel?.Show(); else panel?.Hide();
    }

    public void JoystickOff()
    {
        JoystickRightArea?.SetActive(false);
        JoystickRightStick?.SetActive(false);
    }

    /// <summary>Shows or hides the panels of play that the level's type shows: the weapons and boosts, or the drive's panel.</summary>
    public void SetVisible4AllGameUI(bool value)
    {
        if (rules.Hud is not { } hud) return;
        if (hud.WeaponPanel) SetShown(weaponPanel, value);
        if (hud.BuffsPanel) SetShown(buffsPanel, value);
        if (hud.RacingPanel) SetShown(racingPanel, value);
    }

    public void HPReset() => racingPanel?.HPReset();
    public void HPUpdate(int value) => racingPanel?.HPUpdate(value);
    public void ProgressReset() => racingPanel?.ProgressReset();
    public void ProgressUpdate(float value) => racingPanel?.ProgressUpdate(value);

    public UI__Weapon[] GetUIWeapons() => weaponPanel?.uiWeapons ?? Array.Empty<UI__Weapon>();

    public void BuffsUpdate(int[] buffs)
    {
        buffsPanel?.Repaint(buffs);
        shopPanel?.Repaint(buffs);
    }

    public void UseBuff(int index) => buffsPanel?.UseBuff(index);

    public void OnShopClose() => weaponPanel?.Show();

    public virtual void OnLevelEnd(int result)
    {
        if (result == 0) StartRoutine(gameOver!, GAME_OVER_DELAY);
        else if (levelSettings.IsLastInChain == 1) StartRoutine(missionCompleted!, MISSION_COMPLETED_DELAY);
    }

    private void ShowGameOver() => gameOverPanel?.Show();

    private void ShowMissionCompleted()
    {
        // The campaign's last win closes the game's story: the closing screen stands in for the panel.
        if (Level.Instance is { IsCampaignEnd: true } && ClosingScreen.Instance != null) ClosingScreen.Instance.Show();
        else missionCompletedPanel?.Show();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
