namespace Rapsheet.Combat;

/// <summary>Where fighters, weapons and areas find their numbers: the balance record of the level being played.</summary>
public static class CombatBalance
{
    /// <summary>The record of the current level's type, or null (a drive, or no balance manager in the scene).</summary>
    public static BalanceSettings? Record(World world)
    {
        var manager = BalanceManager.Instance ?? world.FindFirst<BalanceManager>();
        if (manager == null) return null;
        var settings = LevelsManager.Instance?.GetCurrentLevelSettings() ?? LevelSettings.Create4New();
        return manager.Get(settings);
    }
}
