/*
 * Holds the campaign table that LevelsManager parses at start-up: Levels wraps the rows and each
 * LevelSettings is one of them. LevelsManager picks a row by its position in items, then builds
 * the content that GetPath names. The text dumps go to the log, also as part of the errors for
 * inconsistent rows.
 */
using System.Globalization;
using System.Text;

namespace Rapsheet.Data;

/// <summary>One level of the campaign: a row of the level table.</summary>
public class LevelSettings
{
    public enum LEVEL_TYPE { Archero = 1, Shooter = 2, Racing = 3 }
    public enum DIFFICULT { VERY_EASY = 0, EASY = 1, MEDIUM = 2, HARD = 3, VERY_HARD = 4 }

    public int Location;
    public int Chain;
    /// <summary>
    /// One-based place in the table: CheckData logs an error unless the record at index 0 holds 1,
    /// the next 2, and so on.
    /// </summary>
    public int Level;
    /// <summary>
    /// Chooses the content, separately from Level: alias 7 loads "Levels/007".
    /// </summary>
    public int Alias;
    public int LevelType;
    public int Difficult;
    public int IsFirstInLocation;
    public int IsLastInLocation;
    public int IsFirstInChain;
    public int IsLastInChain;
    public int WithoutAds;
    public int WithoutShop;
    public float BeforeStartPause;

    /// <summary>
    /// The cast accepts undefined numbers without throwing, so CheckData tests the result with
    /// Enum.IsDefined.
    /// </summary>
    public LEVEL_TYPE Type => (LEVEL_TYPE)LevelType;

    /// <summary>The record of the level under construction (the debug picker's "NEW").</summary>
    public static LevelSettings Create4New() => new()
    {
        Level = 0,
        Alias = 0,
        LevelType = 2,
        IsFirstInChain = 1,
        IsLastInChain = 1,
        WithoutAds = 1,
        WithoutShop = 1,
    };

    /// <summary>"Levels/" and the alias in at least three digits; "Levels/new" for 0 or less.</summary>
    public string GetPath() => Alias <= 0 ? "Levels/new" : "Levels/" + Alias.ToString("000", CultureInfo.InvariantCulture);

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("\n ***** LEVEL[").Append(Level).Append("] *****");
        // The invariant culture keeps the decimal point of BeforeStartPause the same on every
        // machine.
        void F(string name, object value) => sb.Append("\n ").Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        F(nameof(Location), Location);
        F(nameof(Chain), Chain);
        F(nameof(Level), Level);
        F(nameof(Alias), Alias);
        F(nameof(LevelType), LevelType);
        F(nameof(Difficult), Difficult);
        F(nameof(IsFirstInLocation), IsFirstInLocation);
        F(nameof(IsLastInLocation), IsLastInLocation);
        F(nameof(IsFirstInChain), IsFirstInChain);
        F(nameof(IsLastInChain), IsLastInChain);
        F(nameof(WithoutAds), WithoutAds);
        F(nameof(WithoutShop), WithoutShop);
        F(nameof(BeforeStartPause), BeforeStartPause);
        sb.Append("\n PATH=").Append(GetPath());
        return sb.ToString();
    }

    public void Print() => Log.Info(ToString());
}

/// <summary>The level table: every level in play order.</summary>
public class Levels
{
    /// <summary>
    /// Stored progress is an index into this array, so reordering rows changes which level a player
    /// resumes.
    /// </summary>
    public LevelSettings[] items = Array.Empty<LevelSettings>();

    public override string ToString()
    {
        var sb = new StringBuilder("\n ***** LEVELS *****");
        foreach (var l in items) sb.Append(l);
        return sb.ToString();
    }

    public void Print() => Log.Info(ToString());
}
