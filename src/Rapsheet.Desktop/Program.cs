using Rapsheet.Desktop;
using Rapsheet.Engine;
using Rapsheet.Engine.Hosting;
using Rapsheet.Flow;

// Before anything is written: a Windows build has no console of its own.
WindowsConsole.AttachToParent();

Options options;
try
{
    options = Options.Parse(args);
}
catch (OptionsException ex)
{
    Console.Error.WriteLine($"rapsheet: {ex.Message}\n");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.ExportSounds != null)
{
    // No sound device needed: the same samples the game plays, to listen to or inspect anywhere.
    try
    {
        foreach (var file in Rapsheet.Desktop.Audio.WavExport.Write(options.ExportSounds, Rapsheet.Data.SoundClips.All))
            Console.WriteLine(file);
        return 0;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"rapsheet: the sounds cannot be written to {options.ExportSounds}: {ex.Message}");
        return 1;
    }
}
if (options.Screenshot != null)
{
    var folder = Path.GetDirectoryName(Path.GetFullPath(options.Screenshot))!;
    try { Directory.CreateDirectory(folder); }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"rapsheet: the screenshot cannot be saved in {folder}: {ex.Message}");
        return 1;
    }
}

// The window's drawing parts are made on another core from here on, while the data folder is
// locked, the display asked for and the window opened. The log's first line, which the world's
// core writes soon after, waits for the local time zone and the console stream to be set up: that
// is done here first.
var hostMade = options.Headless ? null : Task.Run(() =>
{
    _ = TimeZoneInfo.Local;
    _ = Console.Error;
    return new WindowHost(options);
});

var dataDir = options.ResolveDataDir();
try
{
    Directory.CreateDirectory(dataDir);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"rapsheet: the data directory {dataDir} cannot be used: {ex.Message}");
    return 1;
}
using var folderLock = DataFolderLock.Acquire(dataDir);
if (folderLock.Result == DataFolderLock.Outcome.HeldByAnother)
{
    Console.Error.WriteLine($"rapsheet: {folderLock.Problem}");
    return 1;
}
// A folder we cannot write to still holds the player's progress: play from it, save nothing, say so once.
var readOnly = folderLock.Result == DataFolderLock.Outcome.ReadOnly;
if (readOnly) Console.Error.WriteLine($"rapsheet: {folderLock.Problem}: the game plays, but keeps no progress, log or analytics this time.");
else
{
    try { Log.OpenFile(Path.Combine(dataDir, "rapsheet.log")); }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"rapsheet: the log cannot be written in {dataDir} ({ex.Message}); playing without it.");
    }
}

// The world: the store, the content and the start-up scene, with the command line's scene and
// level checked against them. Built on another core while the window opens (see below).
World world = null!;
Rapsheet.Autoplay.AutoPlayer? autoplayer = null;
// A start-up scene that cannot be built: a window shows it (the player may never see the console).
Rapsheet.Engine.Templates.TemplateException? bootFault = null;
int Prepare(Action<World>? made = null)
{
    Log.Info($"Rapsheet starting; player data in {dataDir}");
    var prefs = PrefsStore.Open(dataDir, Rapsheet.Data.Const.IsStoredValueInRange);
    if (readOnly) prefs.StopSaving("The data folder cannot be written to: you can play, but progress made now is not kept.");
    // The store writes on another thread: whatever way the process ends, its last save goes to disk first.
    AppDomain.CurrentDomain.ProcessExit += (_, _) => prefs.Dispose();
    world = GameScenes.CreateWorld(new WorldOptions { Prefs = prefs, Seed = options.Seed, DataDirectory = readOnly ? null : dataDir });
    made?.Invoke(world);
    if (options.Scene != null && world.Scenes.BuildIndexOf(options.Scene) < 0)
    {
        // Checked before --level is written: a mistyped command must not touch the player's store.
        Console.Error.WriteLine($"rapsheet: there is no scene '{options.Scene}' (scenes: {string.Join(", ", Enumerable.Range(0, world.Scenes.Count).Select(world.Scenes.NameOf))})");
        return 2;
    }
    if (options.Level is { } level)
    {
        // Checked against the table before anything is written: a level past the end is a typing mistake.
        var (length, tableProblem) = LevelCount(world);
        if (length is not { } count)
        {
            Console.Error.WriteLine($"rapsheet: --level cannot be checked: {tableProblem}");
            return 1;
        }
        if (level > count)
        {
            Console.Error.WriteLine($"rapsheet: there is no level {level}: the campaign has levels 1 to {count}");
            return 2;
        }
        prefs.SetInt(Rapsheet.Data.Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        prefs.SetInt(Rapsheet.Data.Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 0);
        prefs.Save();
    }
    if (options.Autoplay) world.LaunchOptions["autoplay"] = "1";
    autoplayer = options.Autoplay ? new Rapsheet.Autoplay.AutoPlayer(Console.WriteLine, options.AutoplayStyle) : null;

    try
    {
        GameScenes.Boot(world, options.Scene);
    }
    catch (Rapsheet.Engine.Templates.TemplateException ex)
    {
        Console.Error.WriteLine($"rapsheet: the game's content is damaged:\n{ex.Message}");
        if (options.Headless) return 1;
        bootFault = ex;
        return 0;
    }
    // The scene after start-up is read now, off the window's thread; its load then only builds it. A
    // broken file is kept as broken and reported by that load, as ever.
    try { world.Templates.Get($"Scenes/{options.Scene ?? GameScenes.MainMenu}"); }
    catch (Rapsheet.Engine.Templates.TemplateException) { }
    return 0;
}

if (options.Headless)
{
    var prepared = Prepare();
    if (prepared != 0) return prepared;
    var host = new HeadlessHost(world);
    var headlessClicks = new ScriptedClicks(options.Clicks, options.Drags);
    host.BeforeFrame = w =>
    {
        headlessClicks.BeforeFrame(w);
        autoplayer?.BeforeFrame(w);
    };
    if (options.Frames == null) Log.Warning("--headless without --frames runs until stopped");
    // An autoplay run ends with the campaign: the table's last level is played for ever otherwise.
    // A content fault ends a headless run at once: nobody is there to read the error screen.
    host.Run(options.Frames ?? int.MaxValue, () => autoplayer?.Finished == true || world.ContentFault != null);
    if (options.Bench) Console.WriteLine(host.Stats.Summary());
}
else
{
    // Start-up takes the longest of opening the window, building the world and making the sounds,
    // not their sum. From here on the world is built on another core; the start-up scene's frames
    // run with it, so that the window's first frame already shows the scene they lead to (the menu).
    // The reminder schedule's first save is the start-up scene's slowest step for its code's first
    // use alone: that code is run once on a spare core meanwhile.
    _ = Task.Run(Rapsheet.Engine.Devices.LocalNotifications.WarmUp);
    var worldMade = new TaskCompletionSource<World>(TaskCreationOptions.RunContinuationsAsynchronously);
    var preparing = Task.Run(() =>
    {
        try
        {
            var result = Prepare(worldMade.SetResult);
            if (result == 0 && bootFault == null) LeadIn(world);
            return result;
        }
        finally
        {
            worldMade.TrySetCanceled();
        }
    });
    var problem = DisplayCheck.Problem();
    if (problem != null)
    {
        // A mistyped command is told first, as without a window.
        var checkedFirst = preparing.GetAwaiter().GetResult();
        if (checkedFirst != 0) return checkedFirst;
        Console.Error.WriteLine($"rapsheet: {problem}\nRun with --headless to play without a window, or start it in a virtual screen: xvfb-run -a {Options.Invocation()}");
        return 1;
    }
    WindowHost.Quiet(options);
    // Once the host is made, the sounds are made on one more core as soon as the world names them;
    // once the world has led in too, what the first frame draws (glyphs, pictures) is made on the
    // world's core, while the window still opens.
    var soundStarted = hostMade!.ContinueWith(h => h.Result.LoadSound(worldMade.Task), TaskScheduler.Default);
    var firstFrameMade = Task.WhenAll(hostMade, preparing).ContinueWith(_ =>
    {
        if (preparing.Result == 0 && bootFault == null) hostMade.Result.PrepareFirstFrame(world, readOnly ? null : dataDir);
        hostMade.Result.WorldReadyAt = DateTime.UtcNow;
    }, TaskContinuationOptions.OnlyOnRanToCompletion);
    var opening = WindowHost.OpenWindow(options, readOnly ? null : dataDir);
    using var window = hostMade.GetAwaiter().GetResult();
    soundStarted.GetAwaiter().GetResult();
    var opened = window.Open(readOnly ? null : dataDir, opening);
    var prepared = preparing.GetAwaiter().GetResult();
    firstFrameMade.GetAwaiter().GetResult();
    if (prepared != 0) return prepared;
    if (bootFault != null) ErrorScreen.Show(world, "The game cannot start", bootFault.Message);
    var clicks = new ScriptedClicks(options.Clicks, options.Drags);
    window.BeforeFrame = w =>
    {
        clicks.BeforeFrame(w);
        autoplayer?.BeforeFrame(w);
    };
    if (opened) window.Run(world);
    if (window.Failure != null)
    {
        Console.Error.WriteLine($"rapsheet: {window.Failure}");
        world.Prefs.Dispose();
        Log.CloseFile();
        return 1;
    }
}
if (world.ContentFault != null)
{
    Console.Error.WriteLine($"rapsheet: the game's content is damaged: {world.ContentFault}");
    world.Prefs.Dispose();
    Log.CloseFile();
    return 1;
}
// The last save is on disk before the folder's lock is let go.
world.Prefs.Dispose();
Log.Info("Rapsheet stopped");
Log.CloseFile();
return 0;

// The start-up scene's own frames, which show nothing and only lead on to the first scene, then one
// frame of that scene with no time passed (the frame the window would run first): its first updates
// after starting run much of its code for the first time.
static void LeadIn(World world)
{
    for (var i = 0; i < 4 && world.ActiveScene.Name == GameScenes.Init && world.ContentFault == null; i++) world.Tick(0);
    if (world.ActiveScene.Name != GameScenes.Init && world.ContentFault == null) world.Tick(0);
}

static (int? Count, string Problem) LevelCount(World world)
{
    try { return (Rapsheet.Data.XmlTable.ReadLevels(world.Resources.LoadText("Data/levels")).items.Length, ""); }
    catch (Exception ex) when (ex is Rapsheet.Data.DataTableException or ResourceNotFoundException) { return (null, ex.Message); }
}
