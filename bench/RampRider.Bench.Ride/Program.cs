using System.Diagnostics;
using System.Globalization;
using RampRider.Content.Autopilot;
using RampRider.Content.Bikes;
using RampRider.Content.Replay;
using RampRider.Content.Ride;
using RampRider.Engine;
using RampRider.Game;

// The game scenes, headless:
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- build [level...]   build time of a game scene with its level
//                                                           (median of BUILD_ROUNDS=N loads after a warm-up; 7 by default),
//                                                           and of all twenty courses built into one scene
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- sounds DIR          writes the music and interface sounds as WAV files, to listen to
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- ride [level...]    the autopilot riding a level: game s per wall s,
//                                                           and bytes allocated per steady frame (from 5 s of riding to the end);
//                                                           warm (each level ridden once untimed first), in this process
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- replay [level...]  records each level's autopilot ride, then plays
//                                                           the replay back: game s per wall s of the playback, warm, in this process
//   dotnet run -c Release --project bench/RampRider.Bench.Ride -- host [level...]    the game's own headless host, one fresh process per
//                                                           ride (cold: start-up compile and all), as a player's command runs it: the
//                                                           autopilot ride, then its replay; RIDE_CORE=N pins each to core N (taskset),
//                                                           RIDE_HOST=path/RampRider.dll (or a native program) picks the build
//                                                           (by default the Release build's native program where it was made, else its RampRider.dll)
// Every mode ends with the process's peak resident memory.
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
    // As the headless host: no sound output, so the music is not made.
    RampRider.Engine.Audio.AudioMixer.For(runtime).NoOutput = true;
    return runtime;
}

static string PeakResident()
{
    if (!File.Exists("/proc/self/status")) return "peak resident memory: not reported on this system";
    var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
    return "peak resident memory of this process: " + (line?[6..].Trim() ?? "unknown");
}

static string TempDir() => Path.Combine(Path.GetTempPath(), "ramprider-bench-ride-" + Guid.NewGuid().ToString("N"));

static double Median(List<double> v)
{
    v.Sort();
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
}

var levels = args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
if (levels.Length == 0) levels = Enumerable.Range(1, GameScenes.LevelCount).ToArray();
if (mode == "build")
{
    RideSounds.Warm();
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
// The ride's own log lines (one is written at error level as a level is completed) would break up the tables.
if (mode is "ride" or "replay") Log.ConsoleEnabled = false;
if (mode == "ride")
{
    const float dt = 1f / 60f;
    Console.WriteLine("| Level | state | ride s | game s per wall s | steady game s per wall s | bytes per steady frame | frames that allocated |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    bool warmed = false;
    // RIDE_TRACE=1 lists each steady frame that allocated, with the log line before it.
    bool trace = Environment.GetEnvironmentVariable("RIDE_TRACE") == "1";
    var ratios = new List<double>();
    long allBytes = 0, allFrames = 0;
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
                {
                    ratios.Add(ratio);
                    allBytes += steadyBytes;
                    allFrames += steadyFrames;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {level} | {gm.m_GameState} | {gm.RideSeconds:0.0} | {ratio:0} | {(steadyTicks > 0 ? steadyFrames * dt / (steadyTicks / (double)Stopwatch.Frequency) : 0):0} | {(steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0):0.00} | {allocatingFrames} of {steadyFrames} |"));
                }
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        warmed = true;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{ratios.Count} rides: game s per wall s from {ratios.Min():0} to {ratios.Max():0} (median {Median(ratios):0}); {(allFrames > 0 ? (double)allBytes / allFrames : 0):0.00} bytes per steady frame over {allFrames} frames"));
    Console.WriteLine(PeakResident());
    return 0;
}
if (mode == "replay")
{
    const float dt = 1f / 60f;
    Console.WriteLine("| Level | recorded steps | playback game s | game s per wall s | same ride as recorded |");
    Console.WriteLine("|---|---|---|---|---|");
    bool warmed = false;
    var ratios = new List<double>();
    foreach (int level in levels)
    {
        string dir = TempDir();
        string file;
        // The autopilot's ride, recorded as every ride is.
        using (var runtime = Engine(dir))
        {
            ReplaySetup.Install(runtime);
            runtime.Preferences.SetInt(MyGamePrefs.SelectedLevel, level);
            runtime.Preferences.SetInt(MyGamePrefs.TotalCash, 100_000);
            AutopilotRider.Install();
            runtime.Scenes.Load(GameScenes.ForLevel(level));
            var gm = GameManager._instance!;
            for (int f = 0; f < 30_000 && gm.m_GameState is not (GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail); f++) runtime.Step(dt);
            for (int f = 0; f < 10; f++) runtime.Step(dt); // the tape is written as the ride ends
            file = Path.Combine(ReplayTape.For(runtime)!.Folder, ReplayTape.LastRideFile);
        }
        for (int pass = warmed ? 1 : 0; pass < 2; pass++)
        {
            using var runtime = Engine(dir);
            string? scene = ReplaySetup.PreparePlayback(runtime, file, out string why);
            if (scene == null) { Console.WriteLine($"| {level} | refused: {why} | | | |"); break; }
            ReplaySetup.QuitWhenPlayed();
            runtime.Scenes.Load(scene);
            var tape = ReplayTape.For(runtime)!;
            var wall = Stopwatch.StartNew();
            double game0 = runtime.Time.GameSeconds;
            for (int f = 0; f < 40_000 && !runtime.QuitRequested; f++) runtime.Step(dt);
            double game = runtime.Time.GameSeconds - game0;
            double ratio = game / wall.Elapsed.TotalSeconds;
            if (pass == 1)
            {
                ratios.Add(ratio);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {level} | {tape.Playing?.Steps.Count} | {game:0.0} | {ratio:0} | {(tape.Matched == true ? "yes" : tape.Matched == false ? "NO" : "not finished")} |"));
            }
        }
        warmed = true;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
    if (ratios.Count > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ratios.Count} playbacks: game s per wall s from {ratios.Min():0} to {ratios.Max():0} (median {Median(ratios):0})"));
    Console.WriteLine(PeakResident());
    return 0;
}
if (mode == "host")
{
    string host = Environment.GetEnvironmentVariable("RIDE_HOST") ?? FindHost();
    if (!File.Exists(host))
    {
        Console.Error.WriteLine($"no game build at {host}: run `dotnet build -c Release src/RampRider` first, or set RIDE_HOST");
        return 2;
    }
    string? core = Environment.GetEnvironmentVariable("RIDE_CORE");
    Console.WriteLine($"host: {host}{(core != null ? $", each process pinned to core {core}" : "")}");
    Console.WriteLine("| Level | ride: state | game s | game s per wall s | per processor s | bytes per frame | peak resident MB | replay: game s per wall s | per processor s | same ride |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
    var rides = new List<double>();
    var plays = new List<double>();
    double peak = 0;
    foreach (int level in levels)
    {
        string dir = TempDir();
        var ride = RunHost(host, core, ["--headless", "--data-dir", dir, "--level", level.ToString(CultureInfo.InvariantCulture), "--autopilot", "--frames", "30000"]);
        var play = ride == null ? null : RunHost(host, core, ["--headless", "--data-dir", dir, "--replay", Path.Combine(dir, ReplayTape.FolderName, ReplayTape.LastRideFile), "--frames", "40000"]);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (ride == null) { Console.WriteLine($"| {level} | the host failed | | | | | | | | |"); continue; }
        double R(System.Text.Json.JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;
        var r = ride.Value;
        rides.Add(R(r, "ratio"));
        peak = Math.Max(peak, R(r, "peakResidentMB"));
        string playText = "| | | |";
        if (play is { } p)
        {
            plays.Add(R(p, "ratio"));
            peak = Math.Max(peak, R(p, "peakResidentMB"));
            bool same = p.TryGetProperty("replayMatched", out var m) && m.ValueKind == System.Text.Json.JsonValueKind.True;
            playText = string.Create(CultureInfo.InvariantCulture, $"| {R(p, "ratio"):0} | {R(p, "gameSeconds") / R(p, "cpuSeconds"):0} | {(same ? "yes" : "NO")} |");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {r.GetProperty("state").GetString()} | {R(r, "gameSeconds"):0.0} | {R(r, "ratio"):0} | {R(r, "gameSeconds") / R(r, "cpuSeconds"):0} | {R(r, "bytesPerFrame"):0} | {R(r, "peakResidentMB"):0} {playText}"));
    }
    if (rides.Count > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rides.Count} rides: game s per wall s from {rides.Min():0} to {rides.Max():0} (median {Median(rides):0}); replays from {(plays.Count > 0 ? plays.Min() : 0):0} to {(plays.Count > 0 ? plays.Max() : 0):0} (median {(plays.Count > 0 ? Median(plays) : 0):0}); peak resident memory {peak:0} MB"));
    Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
    return 0;
}
Console.Error.WriteLine("modes: build [level...], ride [level...], replay [level...], host [level...], sounds DIR");
return 2;

static void WriteWav(string path, float[] samples, int rate)
{
    using var w = new BinaryWriter(File.Create(path));
    w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(samples.Length * 2);
    foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
}

// The Release build of the game next to this repository's bench folder: its native program where the build made
// one (what `dotnet run -c Release` starts), else its assemblies.
static string FindHost()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "RampRider.slnx")))
        {
            string output = Path.Combine(d.FullName, "src", "RampRider", "bin", "Release", "net10.0");
            string native = Path.Combine(output, "game", OperatingSystem.IsWindows() ? "RampRider.exe" : "RampRider");
            return File.Exists(native) ? native : Path.Combine(output, "RampRider.dll");
        }
    return "RampRider.dll";
}

// Runs the game's headless host once and returns its summary line, or null if it printed none.
static System.Text.Json.JsonElement? RunHost(string host, string? core, string[] args)
{
    var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Assemblies run through the dotnet host; a native program runs itself.
    string[] command = host.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ["dotnet", host] : [host];
    if (core != null && File.Exists("/usr/bin/taskset")) command = ["/usr/bin/taskset", "-c", core, .. command];
    start.FileName = command[0];
    foreach (var a in command[1..]) start.ArgumentList.Add(a);
    foreach (var a in args) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    string? last = null;
    while (process.StandardOutput.ReadLine() is { } line) if (line.StartsWith('{')) last = line;
    process.WaitForExit();
    if (last == null) return null;
    using var doc = System.Text.Json.JsonDocument.Parse(last);
    return doc.RootElement.Clone();
}

