/*
 * Builds a modal fault panel entirely in code. Show records the fault, creates the entity tree in
 * the active scene (canvas, shade, panel, then texts and button) and wires the button to
 * BackToMenu on the screen it returns. Wrap breaks the details into lines before they reach their
 * label. Each call builds a new tree and leaves an earlier one standing.
 */
using Rapsheet.Engine.Rendering;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Flow;

/// <summary>
/// What the player sees when the game's own data is broken: a calm panel that names the file and
/// the problem, in place of a crash, and a button back to the main menu. Nothing the player owns is
/// touched. The fault is also recorded on the world, so a headless run ends with an error.
/// </summary>
public class ErrorScreen : Component
{
    /// <summary>
    /// Copies of what Show was given; the labels take their text from its arguments, so setting
    /// these later leaves the shown text as it is.
    /// </summary>
    public string Title = "";
    public string Details = "";

    public static ErrorScreen Show(World world, string title, string details)
    {
        // Recorded before anything is built, so the fault is kept even if a step below throws.
        world.ReportContentFault($"{title}: {details}");
        var scene = world.ActiveScene;
        var root = scene.CreateEntity("ErrorScreen");
        root.AddComponent<Canvas>().SortOrder = 1000;
        var screen = root.AddComponent<ErrorScreen>();
        screen.Title = title;
        screen.Details = details;

        // A fault can come before any scene has given the world a main camera; this one then
        // carries the main tag.
        if (Camera.Main(world) == null)
        {
            var cam = scene.CreateEntity("ErrorCamera");
            cam.Tag = Camera.MainTag;
            cam.AddComponent<Camera>().BackgroundColor = Color.Html("#11141b");
        }

        var shade = scene.CreateEntity("Shade", root.Transform);
        shade.AddComponent<Widget>().Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = Color.Html("#0b0d12").WithAlpha(0.92f);
        // The shade takes pointer hits, so a click beside the panel does not reach the widgets of
        // the scene beneath.
        shadeImage.RaycastTarget = true;

        var panel = scene.CreateEntity("Panel", root.Transform);
        var pw = panel.AddComponent<Widget>();
        pw.SizeDelta = new Vector2(1500, 640);
        var pi = panel.AddComponent<Image>();
        pi.Color = Color.Html("#1b1f2a").WithAlpha(0.95f);
        pi.CornerRadius = 16;

        var heading = scene.CreateEntity("Title", panel.Transform);
        var hw = heading.AddComponent<Widget>();
        hw.AnchorMin = new Vector2(0, 1);
        hw.AnchorMax = new Vector2(1, 1);
        hw.Pivot = new Vector2(0.5f, 1);
        hw.AnchoredPosition = new Vector2(0, -50);
        // The anchors span the panel's width, so this width is relative to it: 1500 - 100 leaves
        // 1400, while the height is a plain 90.
        hw.SizeDelta = new Vector2(-100, 90);
        var hl = heading.AddComponent<Label>();
        hl.Text = title;
        hl.FontSize = 56;
        hl.Bold = true;
        hl.Color = Color.Html("#e53935");

        var body = scene.CreateEntity("Details", panel.Transform);
        var bw = body.AddComponent<Widget>();
        bw.Stretch();
        bw.AnchoredPosition = new Vector2(0, -60);
        bw.SizeDelta = new Vector2(-120, -330);
        var bl = body.AddComponent<Label>();
        bl.Text = Wrap(details, 70);
        bl.FontSize = 30;
        bl.Alignment = TextAlign.UpperLeft;

        var hint = scene.CreateEntity("Hint", panel.Transform);
        var nw = hint.AddComponent<Widget>();
        nw.AnchorMin = new Vector2(0, 0);
        nw.AnchorMax = new Vector2(1, 0);
        nw.Pivot = new Vector2(0.5f, 0);
        nw.AnchoredPosition = new Vector2(0, 150);
        nw.SizeDelta = new Vector2(-100, 50);
        var nl = hint.AddComponent<Label>();
        nl.Text = "Your progress is safe. Reinstall the game or restore the file, then start again.";
        nl.FontSize = 28;
        nl.Color = Color.Html("#9aa0a6");

        var back = scene.CreateEntity("BtnMenu", panel.Transform);
        var kw = back.AddComponent<Widget>();
        kw.AnchorMin = kw.AnchorMax = new Vector2(0.5f, 0);
        kw.Pivot = new Vector2(0.5f, 0);
        kw.AnchoredPosition = new Vector2(0, 40);
        kw.SizeDelta = new Vector2(460, 90);
        var ki = back.AddComponent<Image>();
        ki.Color = Color.Html("#2e7d32");
        ki.CornerRadius = 14;
        ki.RaycastTarget = true;
        back.AddComponent<Button>().Clicked += screen.BackToMenu;
        var kl = scene.CreateEntity("Label", back.Transform);
        kl.AddComponent<Widget>().Stretch();
        var klabel = kl.AddComponent<Label>();
        klabel.Text = "BACK TO THE MENU";
        klabel.FontSize = 36;
        klabel.Bold = true;
        return screen;
    }

    /// <summary>The way out: the main menu, loaded afresh (it shows this screen again if it is the broken one).</summary>
    public void BackToMenu()
    {
        World.Scenes.ReleaseUnused();
        World.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>Breaks long messages into lines of about <paramref name="width"/> characters.</summary>
    internal static string Wrap(string text, int width)
    {
        // Existing line breaks are kept, and an empty paragraph still yields an empty line. With
        // width 5, "aa bb cc" gives "aa bb" (2 + 1 + 2 is not over 5) and then "cc".
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                // The 1 counts the joining space. The length check lets a word longer than the
                // width stand whole on its own line without a blank line before it.
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }
}
