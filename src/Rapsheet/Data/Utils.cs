using System.Text;

namespace Rapsheet.Data;

/// <summary>Small stateless helpers shared by the game.</summary>
public static class Utils
{
    /// <summary>
    /// Shuffles an array in place with a fresh generator seeded from the clock (the shop's card order).
    /// A run given a seed passes its <paramref name="seeded"/> source instead, so that the order replays.
    /// </summary>
    public static void Shuffle<T>(T[] array, EngineRandom? seeded = null)
    {
        if (array.Length < 2) return;
        var rng = seeded == null ? new System.Random(Environment.TickCount) : null;
        for (var m = array.Length; m >= 2; m--)
        {
            var k = rng != null ? rng.Next(0, m) : seeded!.Range(0, m);
            (array[m - 1], array[k]) = (array[k], array[m - 1]);
        }
    }

    /// <summary>Shuffles a list in place with the engine's random source, so a seed replays it.</summary>
    public static void Shuffle<T>(List<T> list, EngineRandom random)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Reverse<T>(T[] array)
    {
        for (var i = 0; i < array.Length - 1 - i; i++)
            (array[i], array[array.Length - 1 - i]) = (array[array.Length - 1 - i], array[i]);
    }

    /// <summary>Writes a grid to the log, one line per column index, "[value]" per row index.</summary>
    public static void Print(int[,]? layer)
    {
        if (layer == null) return;
        var sb = new StringBuilder();
        for (var c = 0; c < layer.GetLength(1); c++)
        {
            for (var r = 0; r < layer.GetLength(0); r++) sb.Append('[').Append(layer[r, c]).Append(']');
            sb.Append('\n');
        }
        Log.Info(sb.ToString());
    }

    /// <summary>"mm:ss" from the minutes and seconds components of a duration (whole hours are not shown).</summary>
    public static string SecToMinWithSec(float seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return $"{Math.Abs(t.Minutes):00}:{Math.Abs(t.Seconds):00}";
    }

    /// <summary>The heading in [0, 360) of the shortest rotation turning <paramref name="from"/> onto <paramref name="to"/> − <paramref name="from"/>.</summary>
    public static float CalculateAngle360(Vector3 from, Vector3 to)
    {
        var q = MathX.FromToRotation(from, to - from);
        return MathX.ToEuler(q).Y;
    }

    /// <summary>Data-string markup to label markup: "[n]" a line break, "[b]"/"[/b]" bold.</summary>
    public static string GetString4UI(string text) =>
        text.Replace("[n]", "\n").Replace("[b]", "<b>").Replace("[/b]", "</b>");
}
