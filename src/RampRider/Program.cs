using RampRider.Content;
using RampRider.Engine;
using RampRider.Host;
using RampRider.Host.Plugins;

if (args.Length > 0 && args[0] == RampRider.Content.Levels.LevelCheckCommand.Name)
    return RampRider.Content.Levels.LevelCheckCommand.Run(args[1..], Console.Out, Console.Error);

var options = CommandLine.Parse(args);
if (options.Help)
{
    Console.WriteLine(CommandLine.HelpText(SceneNames()));
    return 0;
}
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine($"RampRider: {e}");
    Console.Error.WriteLine("RampRider: --help lists the options, the scenes and the settings.");
    return 2;
}

// The game's code compiles on a spare core while start-up runs, instead of on the main thread when first used
// (the native program has nothing left to compile).
if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled && (!options.Settings.TryGetValue("warmup", out var warmup) || warmup != "0"))
    Warmup.Start([typeof(GameRuntime).Assembly, typeof(RampRider.Game.BikeControl).Assembly, typeof(SceneCatalog).Assembly, typeof(Jitter2.World).Assembly]);
if (options.Headless) Log.MinimumConsoleLevel = LogLevel.Warning;
int showcaseObjects = options.Settings.TryGetValue("showcase.objects", out var extra) && int.TryParse(extra, out int extraCount) ? Math.Clamp(extraCount, 0, 5000) : 0;
// The data folder must be writable and this game's alone before anything in it is read or written.
using var dataFolder = DataFolder.TryClaim(options.DataDir ?? GameRuntime.DefaultDataDirectory(), out var folderProblem, out var folderMessage);
if (dataFolder == null)
{
    Console.Error.WriteLine("RampRider: " + folderMessage);
    return folderProblem == DataFolder.Problem.InUse ? 4 : 3;
}
using var runtime = new GameRuntime(new RuntimeOptions
{
    DataDirectory = dataFolder.Path,
    Clock = options.Headless ? new FixedClock() : new StopwatchClock(),
    LogToFile = true,
    // What the scenes read when they are built: one object per area of content.
    Start =
    [
        new RideOptions { Bike = options.Bike },
        new RampRider.Content.Showcase.ShowcaseOptions { ExtraObjects = showcaseObjects },
    ],
});
if (options.Headless) RampRider.Engine.Audio.AudioMixer.For(runtime).NoOutput = true;
// A frame hands its preference changes to a worker: the write flushes the file to disk (pause and quit still wait).
runtime.Preferences.WriteInBackground = true;
RampRider.Engine.Input.InputState.For(runtime).Platform = options.Platform == "android" ? RampRider.Engine.Input.DevicePlatform.Android : RampRider.Engine.Input.DevicePlatform.Desktop;
SceneCatalog.RegisterAll(runtime);
ServicesSetup.Install(runtime, options);
if (options.Autopilot) RampRider.Content.Autopilot.AutopilotRider.Install(quitWhenDone: options.Headless);
if (options.Presses.Count > 0) RampRider.Game.ScriptedPresses.Install(options.Presses);
string start = options.Scene ?? SceneCatalog.FirstScene;
if (options.Level is int level)
{
    // As a player would: the level is stored as the chosen one, then its game scene loads.
    var levelScene = RampRider.Game.RideSummary.ChooseLevel(level);
    if (levelScene == null) return 2;
    start = options.Scene ?? levelScene;
}
RampRider.Content.Replay.ReplaySetup.Install(runtime);
if (options.Replay is string replayFile)
{
    var replayScene = RampRider.Content.Replay.ReplaySetup.PreparePlayback(runtime, replayFile, out var replayRefused);
    if (replayScene == null)
    {
        Console.Error.WriteLine("RampRider: " + replayRefused);
        return 2;
    }
    start = options.Scene ?? replayScene;
    if (options.Headless) RampRider.Content.Replay.ReplaySetup.QuitWhenPlayed();
}
if (!runtime.Scenes.Exists(start))
{
    Console.Error.WriteLine($"RampRider: no scene named '{start}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
    return 2;
}
runtime.Scenes.Load(start);
if (options.ChaosSeed is int chaosSeed) RampRider.Game.ChaosRider.Start(chaosSeed);

if (options.Headless) return HeadlessHost.Run(runtime, options, Console.Out);
return WindowHost.Run(runtime, options);

// The scenes a build has, from a throwaway engine on a temporary folder (the player's data folder stays untouched).
static IReadOnlyList<string> SceneNames()
{
    var dir = Path.Combine(Path.GetTempPath(), "ramprider-help-" + Guid.NewGuid().ToString("N"));
    try
    {
        using var probe = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        SceneCatalog.RegisterAll(probe);
        return probe.Scenes.Names.ToList();
    }
    finally
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
