using System.Globalization;
using System.Text;

namespace Rapsheet.Engine.Hosting;

/// <summary>
/// Where the game's window was left: its position and size while windowed, and whether it was full
/// screen. The window host keeps it in a small file of its own beside the player's store
/// ("window.txt"), one 'key=value' a line; it is the desktop's business, not the game's progress.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.txt";

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"# Rapsheet window: where it was left, its size while windowed, and full screen (1) or not (0).\nx={X}\ny={Y}\nwidth={Width}\nheight={Height}\nfullscreen={(FullScreen ? 1 : 0)}\n");

    /// <summary>The placement a file holds, or null with the reason (naming the line) when it is damaged.</summary>
    public static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            {
                problem = $"line {i + 1} is not 'key=integer': \"{line}\"";
                return null;
            }
            values[line[..eq].Trim()] = v;
        }
        foreach (var key in new[] { "x", "y", "width", "height", "fullscreen" })
            if (!values.ContainsKey(key))
            {
                problem = $"there is no '{key}' line";
                return null;
            }
        if (values["width"] <= 0 || values["height"] <= 0)
        {
            problem = $"the size {values["width"]}x{values["height"]} is not a window's";
            return null;
        }
        return new WindowPlacement(values["x"], values["y"], values["width"], values["height"], values["fullscreen"] == 1);
    }

    /// <summary>
    /// Whether a window at this position still shows its title bar on one of the screens
    /// (<paramref name="screens"/>: x, y, width, height each): a screen unplugged since leaves none.
    /// </summary>
    public bool IsOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        foreach (var s in screens)
            if (X + 40 > s.X && X < s.X + s.Width - 40 && Y >= s.Y - 10 && Y < s.Y + s.Height - 40) return true;
        return false;
    }

    /// <summary>Reads the file in <paramref name="directory"/>; a missing file is no placement, a damaged one is logged and ignored.</summary>
    public static WindowPlacement? Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var placement = Parse(File.ReadAllText(path, Encoding.UTF8), out var problem);
            if (placement == null) Log.Error($"{path}: {problem}; the window opens at its default size");
            return placement;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot be read ({ex.Message}); the window opens at its default size");
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one, so that a failed write leaves the old one whole.</summary>
    public void Save(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, Format(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the window's place could not be saved: {ex.Message}");
        }
    }
}
