/*
 * Writes level tables as XML and boots worlds that play them. Xml turns one tuple per level into a
 * record, SixLevels is a ready-made result of it, and Boot puts such a table in place of
 * Data/levels before the start.
 */
using System.Text;

namespace Rapsheet.Tests.Data;

/// <summary>Level tables written for tests: (chain, type, last-in-chain) per level, aliases 1, 2, 3, ...</summary>
public static class LevelTables
{
    /// <summary>
    /// The running number serves as both Level and Alias. The first-in-chain flag comes from a
    /// change of chain number, so chains 1, 1, 1, 2, 2, 2 flag rows 1 and 4; the last-in-chain flag
    /// is taken from the caller unchecked.
    /// </summary>
    public static string Xml(params (int Chain, int Type, bool Last)[] levels)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?>\n<Levels><items>\n");
        var n = 0;
        // No chain in use has the number -1, so the first row opens a chain.
        var prevChain = -1;
        foreach (var (chain, type, last) in levels)
        {
            n++;
            sb.Append($"<LevelSettings><Location>1</Location><Chain>{chain}</Chain><Level>{n}</Level><Alias>{n}</Alias>")
              .Append($"<LevelType>{type}</LevelType><Difficult>0</Difficult><IsFirstInLocation>0</IsFirstInLocation><IsLastInLocation>0</IsLastInLocation>")
              .Append($"<IsFirstInChain>{(chain != prevChain ? 1 : 0)}</IsFirstInChain><IsLastInChain>{(last ? 1 : 0)}</IsLastInChain>")
              .Append("<WithoutAds>0</WithoutAds><WithoutShop>1</WithoutShop><BeforeStartPause>0.5</BeforeStartPause></LevelSettings>\n");
            prevChain = chain;
        }
        return sb.Append("</items></Levels>\n").ToString();
    }

    /// <summary>Two chains of three levels: indices 0–2 and 3–5.</summary>
    public static readonly string SixLevels = Xml((1, 1, false), (1, 2, false), (1, 3, true), (2, 1, false), (2, 2, false), (2, 3, true));

    /// <summary>A booted world playing the given level table.</summary>
    public static World Boot(string table, PrefsStore? prefs = null)
    {
        var world = TestWorld.Create(prefs);
        // The override must come before GameScenes.Boot, or the managers would read the shipped
        // table.
        world.Resources.Override("Data/levels", table);
        GameScenes.Boot(world);
        world.Run(2);
        return world;
    }
}
