using RampRider.Content;
using RampRider.Content.Autopilot;
using RampRider.Content.Replay;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Replay.Tests;

/// <summary>Records a level's autopilot ride and plays replays back, each in a fresh engine at its own frame time.</summary>
internal static class ReplayRides
{
    /// <summary>A recorded ride, with the files the game kept of it (read before the engine's folder goes).</summary>
    public sealed record Recorded(Game.Replay Replay, List<ulong> Trace, byte[]? BestFile, byte[]? LastFile, float BestTime, bool NewBest);

    public static Recorded RecordAutopilot(int level, float frameSeconds, float storedBest = 0f)
    {
        using var engine = new TestEngine(frameSeconds);
        if (storedBest > 0f) engine.Runtime.Preferences.SetFloat(MyGamePrefs.BestTime(level), storedBest);
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        tape.KeepTrace();
        AutopilotRider.Install();
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(level)!);
        engine.Require(() => tape.Over, (int)(200f / frameSeconds), $"level {level}'s autopilot ride over");
        var replay = tape.LastRecorded ?? throw new InvalidOperationException("no replay recorded");
        byte[]? Read(string name) => File.Exists(Path.Combine(tape.Folder, name)) ? File.ReadAllBytes(Path.Combine(tape.Folder, name)) : null;
        return new Recorded(replay, tape.Trace!, Read(ReplayTape.BestRideFile(level)), Read(ReplayTape.LastRideFile),
            engine.Runtime.Preferences.GetFloat(MyGamePrefs.BestTime(level)), tape.LastWasNewBest);
    }

    public static (bool? Matched, ulong Hash, List<ulong> Trace) Play(Game.Replay replay, float frameSeconds)
    {
        using var engine = new TestEngine(frameSeconds);
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        tape.KeepTrace();
        tape.Play(replay);
        Prefs.SetInt(MyGamePrefs.SelectedBike, replay.Bike);
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(replay.Level)!);
        engine.Require(() => tape.Matched != null, (int)(200f / frameSeconds), $"level {replay.Level}'s replay played");
        return (tape.Matched, tape.Hash, tape.Trace!);
    }

    /// <summary>The first step after which two traces differ, or -1.</summary>
    public static int FirstDifference(IReadOnlyList<ulong> a, IReadOnlyList<ulong> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : n;
    }
}
