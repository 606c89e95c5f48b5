using Rapsheet.Engine.Templates;

namespace Rapsheet.Tests.Content;

/// <summary>A level file written in a test, read as <c>Levels/900</c> of a fresh world.</summary>
internal static class LevelFiles
{
    public const string Path = "Levels/900";

    /// <summary>A fresh world whose <see cref="Path"/> holds <paramref name="text"/>.</summary>
    public static World With(string text)
    {
        var world = TestWorld.Create();
        world.Resources.Override(Path, text);
        return world;
    }

    /// <summary>The error the file gives, or null when it builds.</summary>
    public static TemplateException? Error(string text) =>
        With(text).Templates.TryGet(Path, out _, out var error) ? null : error;
}
