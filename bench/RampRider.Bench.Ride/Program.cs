using System.Diagnostics;
using System.Globalization;
using RampRider.Content.Autopilot;
using RampRider.Content.Bikes;
using RampRider.Content.Ride;
using RampRider.Engine;
using RampRider.Game;

// The game scenes, headless:
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- build [level...]   build time of a game scene with its level
//                                                           (median of BUILD_ROUNDS=N loads after a warm-up; 7 by default),
//                                                           and of all twenty courses built into one scene
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- sounds DIR          writes the music and interface sounds as WAV files, to listen to
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- ride [level...]    the autopilot riding a level: game s per wall s,
//                                                           and bytes allocated per steady frame (from 5 s of riding to the end)
Log.MinimumConsoleLevel = LogLevel.Warning;
string mode = args.Length > 0 ? args[0] : "build";
if (mode == "sounds")
{
    string outDir = args.Length > 1 ? args[1] : ".";
    Directory.CreateDirectory(outDir);
    var clips = new (string Name, float[] Samples)[]
    {
        ("ride-music", RideMusic.Render(RideMusic.Ride)), ("menu-music", RideMusic.Render(RideMusic.Menu)),
        ("garage-music", RideMusic.Render(RideMusic.Garage)), ("level-complete", RideMusic.LevelComplete()),
        ("level-fail", RideMusic.LevelFail()), ("click", RideMusic.Click()), ("chime", RideMusic.Chime()),
    };
    foreach (var (name, samples) in clips)
    {
        string path = Path.Combine(outDir, name + ".wav");
        WriteWav(path, samples, RampRider.Content.Sounds.SoundSynth.SampleRate);
        Console.WriteLine($"{path}: {samples.Length / (float)RampRider.Content.Sounds.SoundSynth.SampleRate:0.0} s");
    }
    return 0;
}
Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");

static GameRuntime Engine(string dir)
{
    var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
    GameSceneBuilder.Register(runtime);
    return runtime;
}

static string TempDir() => Path.Combine(Path.GetTempPath(), "ramprider-bench-ride-" + Guid.NewGuid().ToString("N"));

static double Median(List<double> v)
{
    v.Sort();
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
}

var levels = args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
if (levels.Length == 0) levels = Enumerable.Range(1, GameScenes.LevelCount).ToArray();
RideSounds.Warm();
if (mode == "build")
{
    int rounds = Environment.GetEnvironmentVariable("BUILD_ROUNDS") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : 7;
    string dir = TempDir();
    using var runtime = Engine(dir);
    // Warm-up: every level once, so code is compiled before anything is timed.
    foreach (int level in levels)
    {
        runtime.Preferences.SetInt(MyGamePrefs.SelectedLevel, level);
        runtime.Scenes.Load(GameScenes.ForLevel(level));
    }
    Console.WriteLine("| Level | Scene | build ms (median) | slowest ms |");
    Console.WriteLine("|---|---|---|---|");
    double worst = 0;
    foreach (int level in levels)
    {
        var times = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            runtime.Preferences.SetInt(MyGamePrefs.SelectedLevel, level);
            var watch = Stopwatch.StartNew();
            runtime.Scenes.Load(GameScenes.ForLevel(level));
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        double median = Median(times);
        worst = Math.Max(worst, median);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {level} | {GameScenes.ForLevel(level)} | {median:0.0} | {times.Max():0.0} |"));
    }
    // What building every level with the scene would cost instead of the stored one alone.
    var all = new List<double>();
    for (int i = 0; i < 3; i++)
    {
        runtime.Scenes.Register("AllCourses" + i, 990 + i, scene =>
        {
            var kit = new ModelKit();
            for (int n = 1; n <= GameScenes.LevelCount; n++)
            {
                var root = new SceneObject(LevelCourse.RootName(n));
                root.AddComponent<LevelCourse>().Number = n;
                root.SetActive(false);
                LevelCourse.BuildInto(scene, root, n, kit);
            }
            kit.Finish();
        });
        var watch = Stopwatch.StartNew();
        runtime.Scenes.Load("AllCourses" + i);
        all.Add(watch.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest level's median: {worst:0.0} ms; all twenty courses in one scene: {Median(all):0} ms (median of 3)"));
    try { Directory.Delete(dir, true); } catch (IOException) { }
    return 0;
}
if (mode == "ride")
{
    const float dt = 1f / 60f;
    Console.WriteLine("| Level | state | ride s | game s per wall s | steady game s per wall s | bytes per steady frame | frames that allocated |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    bool warmed = false;
    // RIDE_TRACE=1 lists each steady frame that allocated, with the log line before it.
    bool trace = Environment.GetEnvironmentVariable("RIDE_TRACE") == "1";
    foreach (int level in levels)
    {
        for (int pass = warmed ? 1 : 0; pass < 2; pass++)
        {
            string dir = TempDir();
            using (var runtime = Engine(dir))
            {
                runtime.Preferences.SetInt(MyGamePrefs.SelectedLevel, level);
                runtime.Preferences.SetInt(MyGamePrefs.TotalCash, 100_000); // the autopilot pays its continues
                AutopilotRider.Install();
                runtime.Scenes.Load(GameScenes.ForLevel(level));
                var gm = GameManager._instance!;
                if (Environment.GetEnvironmentVariable("RIDE_NO_PAGES") == "1") SceneObject.Find("RidePages")?.SetActive(false);
                if (Environment.GetEnvironmentVariable("RIDE_NO_HUD") == "1") { SceneObject.Find("RideHUD")?.SetActive(false); SceneObject.Find("BikeUI")?.SetActive(false); }
                int frames = 0, steadyFrames = 0, allocatingFrames = 0;
                string lastLog = "";
                int logLines = 0;
                using var sink = Log.AddSink((_, line) => { lastLog = line; logLines++; });
                long steadyBytes = 0, steadyTicks = 0;
                var wall = Stopwatch.StartNew();
                double game0 = runtime.Time.GameSeconds;
                while (frames < 30_000 && gm.m_GameState is not (GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail))
                {
                    bool steady = gm.RideSeconds > 5 && gm.m_GameState == GameManager.e_GAMESTATE.GamePlay;
                    int linesBefore = logLines;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long tick = Stopwatch.GetTimestamp();
                    runtime.Step(dt);
                    if (steady) steadyTicks += Stopwatch.GetTimestamp() - tick;
                    if (steady && gm.m_GameState == GameManager.e_GAMESTATE.GamePlay)
                    {
                        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                        steadyBytes += bytes;
                        steadyFrames++;
                        if (bytes > 0)
                        {
                            allocatingFrames++;
                            if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frames}: {bytes} B{(logLines > linesBefore ? $", logged '{lastLog}'" : "")}"));
                        }
                    }
                    frames++;
                }
                double ratio = (runtime.Time.GameSeconds - game0) / wall.Elapsed.TotalSeconds;
                if (pass == 1)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {level} | {gm.m_GameState} | {gm.RideSeconds:0.0} | {ratio:0} | {(steadyTicks > 0 ? steadyFrames * dt / (steadyTicks / (double)Stopwatch.Frequency) : 0):0} | {(steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0):0.00} | {allocatingFrames} of {steadyFrames} |"));
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        warmed = true;
    }
    return 0;
}
Console.Error.WriteLine("modes: build [level...], ride [level...]");
return 2;

static void WriteWav(string path, float[] samples, int rate)
{
    using var w = new BinaryWriter(File.Create(path));
    w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(samples.Length * 2);
    foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
}
