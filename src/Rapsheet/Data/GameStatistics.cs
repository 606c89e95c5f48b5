namespace Rapsheet.Data;

/// <summary>The player's lifetime counters: levels won, levels lost, police officers killed (in the arena and the cover shooter).</summary>
public class GameStatistics : Component
{
    public const string STAT_WINS = "game_stat_wins";
    public const string STAT_LOSES = "game_stat_loses";
    public const string STAT_COPS_KILLED = "game_stat_cops_killed";

    public static GameStatistics? Instance;

    private int wins;
    private int loses;
    private int copsKilled;

    public override void Awake()
    {
        Instance = this;
        var prefs = World.Prefs;
        if (prefs.HasKey(STAT_WINS)) wins = prefs.GetInt(STAT_WINS);
        if (prefs.HasKey(STAT_LOSES)) loses = prefs.GetInt(STAT_LOSES);
        if (prefs.HasKey(STAT_COPS_KILLED)) copsKilled = prefs.GetInt(STAT_COPS_KILLED);
        KeepAcrossLoads();
    }

    /// <summary>Counts one more of the statistic of exactly that name and stores it; any other name counts nothing. The store is saved either way.</summary>
    public void AddStat(string statName)
    {
        switch (statName)
        {
            case STAT_WINS:
                World.Prefs.SetInt(STAT_WINS, ++wins);
                break;
            case STAT_LOSES:
                World.Prefs.SetInt(STAT_LOSES, ++loses);
                break;
            case STAT_COPS_KILLED:
                World.Prefs.SetInt(STAT_COPS_KILLED, ++copsKilled);
                break;
        }
        World.Prefs.Save();
    }

    public int GetWins() => wins;

    public int GetLoses() => loses;

    public int GetCopsKilled() => copsKilled;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
