namespace Rapsheet.Combat;

/// <summary>Where fighters, weapons and areas find their numbers: the balance record of the level being played.</summary>
public static class CombatBalance
{
    /// <summary>The record of the current level's type, or null (a drive, or no balance or level manager in the scene).</summary>
    public static BalanceSettings? Record(World world)
    {
        var manager = BalanceManager.Instance ?? world.FindFirst<BalanceManager>();
        var levels = LevelsManager.Instance;
        if (manager == null || levels == null) return null;
        return manager.Get(levels.GetCurrentLevelSettings());
    }
}
