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
    public sealed record Recorded(Game.Replay Replay, List<ulong> Trace, byte[]? BestFile, byte[]? LastFile, float BestTime, bool NewBest, byte[]? GhostFile = null);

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
        // The files are written beside the ride.
        if (!tape.FlushWrites()) throw new InvalidOperationException("the ride's files were not written");
        byte[]? Read(string name) => File.Exists(Path.Combine(tape.Folder, name)) ? File.ReadAllBytes(Path.Combine(tape.Folder, name)) : null;
        return new Recorded(replay, tape.Trace!, Read(ReplayTape.BestRideFile(level)), Read(ReplayTape.LastRideFile),
            engine.Runtime.Preferences.GetFloat(MyGamePrefs.BestTime(level)), tape.LastWasNewBest, Read(ReplayTape.BestGhostFile(level)));
    }

    /// <summary>What a ride with a ghost beside it came to.</summary>
    public sealed record GhostRide(ulong EndHash, int GhostParts, bool Shown, float FarthestApart, int Looks);

    /// <summary>
    /// The autopilot rides <paramref name="level"/> again with <paramref name="ghostFile"/> kept as the level's best
    /// run's ghost, shown or hidden; how far the ghost's bike was from the ridden one is measured every frame.
    /// </summary>
    public static GhostRide RideWithGhost(int level, byte[] ghostFile, bool show)
    {
        using var engine = new TestEngine(1f / 60f);
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        Directory.CreateDirectory(tape.Folder);
        File.WriteAllBytes(Path.Combine(tape.Folder, ReplayTape.BestGhostFile(level)), ghostFile);
        Game.Settings.PlayerSettings.Current.ShowGhost = show;
        AutopilotRider.Install();
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(level)!);
        float farthest = 0f;
        int looks = 0;
        bool shown = false;
        engine.Require(() =>
        {
            if (tape.Ghost is { } ghost && BikeControl._instance is { } bike && !tape.Over)
            {
                shown |= ghost.Shown;
                if (ghost.Shown)
                {
                    farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(ghost.Transform.Position, bike.Transform.Position));
                    looks++;
                }
            }
            return tape.Over;
        }, (int)(200f * 60f), $"level {level}'s ride with its ghost over");
        return new GhostRide(tape.LastRecorded!.EndHash, tape.Ghost?.PartCount ?? 0, shown, farthest, looks);
    }

    /// <summary>
    /// A random rider's ride of <paramref name="level"/> at 60 frames a second on a bike with a manual gearbox: each
    /// crash's continue offer is taken by cash half a second after it shows, <paramref name="continues"/> times, and
    /// declined the next time, which ends the ride; the unstick key is pressed once on the way.
    /// </summary>
    public static Recorded RecordChaos(int level, int seed, int continues)
    {
        using var engine = new TestEngine(1f / 60f);
        engine.Runtime.Preferences.SetInt(MyGamePrefs.TotalCash, 5000);
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        tape.KeepTrace();
        ChaosRider.Start(seed);
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(level)!);
        ManualGears();
        int offered = 0, frames = 0;
        engine.Require(() =>
        {
            // The unstick key once, early on: a push up and upright at the camera's heading of that frame.
            if (++frames == 400) BikeCamera._instance!.RestBike();
            var gm = GameManager._instance;
            if (gm?.m_GameState == GameManager.e_GAMESTATE.Life)
            {
                if (++offered == 30) UI_Handler._instance!.OnBtnClick(gm.Continues < continues ? "Btn_CashDeduct" : "Btn_Cancel");
            }
            else offered = 0;
            return tape.Over;
        }, 60 * 600, $"level {level}'s random ride over");
        var replay = tape.LastRecorded ?? throw new InvalidOperationException("no replay recorded");
        return new Recorded(replay, tape.Trace!, null, null, 0f, false);
    }

    /// <summary>The ridden bike shifts by hand: its gear keys do the shifting, not the gearbox.</summary>
    public static void ManualGears()
    {
        var bike = BikeControl._instance ?? throw new InvalidOperationException("no bike in the scene");
        bike.bikeSetting.automaticGear = false;
    }

    public static (bool? Matched, ulong Hash, List<ulong> Trace) Play(Game.Replay replay, float frameSeconds, Action? afterLoad = null)
    {
        using var engine = new TestEngine(frameSeconds);
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        tape.KeepTrace();
        tape.Play(replay);
        Prefs.SetInt(MyGamePrefs.SelectedBike, replay.Bike);
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(replay.Level)!);
        afterLoad?.Invoke();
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
