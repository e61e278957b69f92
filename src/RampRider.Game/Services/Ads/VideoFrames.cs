using RampRider.Engine;

namespace RampRider.Game;

/// <summary>A running video decoder: it hands over its newest RGBA frame (row 0 at the top) when one is new.</summary>
public interface IVideoFrames : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Frames decoded so far.</summary>
    long FramesDecoded { get; }

    /// <summary>Why decoding stopped, or null while it runs.</summary>
    string? Error { get; }

    /// <summary>Copies the newest frame into <paramref name="rgba"/> (Width × Height × 4 bytes) if one came since the last call.</summary>
    bool TryTakeFrame(byte[] rgba);
}

/// <summary>
/// Where the engine's video players get their decoders: the host installs one per run; without one (or when
/// the decoder cannot start) a video cannot play, and its player says so.
/// </summary>
public sealed class VideoDecoding : EngineSystem
{
    /// <summary>Opens a decoder for a local video file; null (having logged why) when it cannot.</summary>
    public Func<string, IVideoFrames?>? Open { get; set; }

    /// <summary>Why this device has no decoder (the host found none), or null.</summary>
    public string? MissingReason { get; set; }

    public static void Use(GameRuntime runtime, Func<string, IVideoFrames?> open, string? missingReason = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.GetSystem<VideoDecoding>() ?? runtime.AddSystem(new VideoDecoding());
        system.Open = open;
        system.MissingReason = missingReason;
    }

    public static string? Missing => GameRuntime.Current.GetSystem<VideoDecoding>()?.MissingReason;

    public static IVideoFrames? OpenFile(string path) => GameRuntime.Current.GetSystem<VideoDecoding>()?.Open?.Invoke(path);
}
