using System.Collections;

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

    private LevelSettings levelSettings = LevelSettings.Create4New();

    public override void Awake() => Instance = this;

    public virtual void Init()
    {
        levelSettings = LevelsManager.Instance?.GetCurrentLevelSettings() ?? LevelSettings.Create4New();
        gameOverPanel?.Hide();
        missionCompletedPanel?.Hide();
        shopPanel?.Hide();
        switch (levelSettings.Type)
        {
            case LevelSettings.LEVEL_TYPE.Racing:
                weaponPanel?.Hide();
                buffsPanel?.Hide();
                racingPanel?.Show();
                pointerPanel?.Show();
                JoystickOff();
                break;
            case LevelSettings.LEVEL_TYPE.Shooter:
                weaponPanel?.Show();
                buffsPanel?.Show();
                racingPanel?.Hide();
                pointerPanel?.Show();
                JoystickOff();
                break;
            case LevelSettings.LEVEL_TYPE.Archero:
                weaponPanel?.Show();
                buffsPanel?.Show();
                racingPanel?.Hide();
                pointerPanel?.Hide();
                break;
        }
        if (levelSettings.IsFirstInChain == 1 && levelSettings.WithoutShop == 0)
        {
            shopPanel?.Show();
            weaponPanel?.Hide();
        }
    }

    public void JoystickOff()
    {
        JoystickRightArea?.SetActive(false);
        JoystickRightStick?.SetActive(false);
    }

    public void SetVisible4AllGameUI(bool value)
    {
        switch (levelSettings.Type)
        {
            case LevelSettings.LEVEL_TYPE.Archero:
            case LevelSettings.LEVEL_TYPE.Shooter:
                if (value) { weaponPanel?.Show(); buffsPanel?.Show(); }
                else { weaponPanel?.Hide(); buffsPanel?.Hide(); }
                break;
            case LevelSettings.LEVEL_TYPE.Racing:
                if (value) racingPanel?.Show(); else racingPanel?.Hide();
                break;
        }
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
        if (result == 0) StartRoutine(gameOver());
        else if (levelSettings.IsLastInChain == 1) StartRoutine(missionCompleted());
    }

    private IEnumerator gameOver()
    {
        yield return Wait.Seconds(GAME_OVER_DELAY);
        gameOverPanel?.Show();
    }

    private IEnumerator missionCompleted()
    {
        yield return Wait.Seconds(MISSION_COMPLETED_DELAY);
        missionCompletedPanel?.Show();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
