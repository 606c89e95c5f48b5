/*
 * Writes the given files under a freshly named temporary folder and returns its path, so that
 * tests do not share content; with no files the folder is still created, empty.
 */
namespace Rapsheet.Engine.Tests;

/// <summary>Small content folders written for one test.</summary>
public static class Fixtures
{
    public static string Dir(params (string Path, string Text)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rapsheet-tests", Guid.NewGuid().ToString("N"));
        foreach (var (p, t) in files)
        {
            var full = Path.Combine(dir, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, t);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
