using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.Replay;

/// <summary>Wires replays into a running game: every ride recorded, or one replay played back.</summary>
public static class ReplaySetup
{
    /// <summary>
    /// This build, as replays know it: the compiled code of everything a ride runs through (engine, physics,
    /// bike, levels). A rebuilt assembly may ride differently, so its replays are not taken.
    /// </summary>
    public static string BuildId { get; } = ComputeBuildId();

    private static string ComputeBuildId()
    {
        var h = RideStateHash.New();
        foreach (var a in new[] { typeof(GameRuntime).Assembly, typeof(BikeControl).Assembly, typeof(ReplaySetup).Assembly, typeof(Jitter2.World).Assembly })
            foreach (byte b in a.ManifestModule.ModuleVersionId.ToByteArray()) h.Add(b);
        return h.Value.ToString("x16");
    }

    /// <summary>Records every ride from now on.</summary>
    public static ReplayTape Install(GameRuntime runtime) => ReplayTape.Install(runtime, BuildId);

    /// <summary>
    /// Prepares <paramref name="path"/> for playback: the replay's level and bike are chosen and the tape set to
    /// play it. Returns the game scene to load, or null with <paramref name="why"/> saying why it is refused.
    /// </summary>
    public static string? PreparePlayback(GameRuntime runtime, string path, out string why)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"cannot read replay '{path}': {ex.Message}";
            return null;
        }
        var replay = Game.Replay.TryRead(data, BuildId, out string reason);
        if (replay == null)
        {
            why = $"replay '{path}' refused: {reason}";
            return null;
        }
        if (replay.StepSeconds != runtime.Time.FixedStep)
        {
            why = $"replay '{path}' refused: it was recorded with {replay.StepSeconds} s physics steps, this game runs {runtime.Time.FixedStep} s";
            return null;
        }
        if (replay.Bike is < 0 or >= Bikes.BikeCatalog.Count)
        {
            why = $"replay '{path}' refused: it names bike {replay.Bike}, which this game does not have";
            return null;
        }
        var scene = RideSummary.ChooseLevel(replay.Level);
        if (scene == null)
        {
            why = $"replay '{path}' refused: it names level {replay.Level}, which this game does not have";
            return null;
        }
        Prefs.SetInt(MyGamePrefs.SelectedBike, replay.Bike);
        Install(runtime).Play(replay);
        why = "";
        Log.Info($"---- Replay '{path}': level {replay.Level}, bike {replay.Bike}, {replay.Steps.Count} steps");
        return scene;
    }

    /// <summary>Ends the game a moment after the replay's last step (headless playback).</summary>
    public static void QuitWhenPlayed()
    {
        var o = new SceneObject("ReplayPlayback");
        o.KeepAcrossLoads();
        o.AddComponent<QuitAfterReplay>();
    }

    private sealed class QuitAfterReplay : Component
    {
        protected override void OnFrame()
        {
            var tape = ReplayTape.For(GameRuntime.Current);
            if (tape?.Matched != null && !GameRuntime.Current.QuitRequested) GameRuntime.Current.RequestQuit();
        }
    }
}
