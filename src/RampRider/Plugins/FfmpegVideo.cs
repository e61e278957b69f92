using System.Diagnostics;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Host.Plugins;

/// <summary>
/// Decodes a video file with the FFmpeg command-line tool found on PATH: it is started with an argument list
/// (never a shell), loops the file at its own frame rate, and writes raw RGBA frames of a fixed size to a pipe
/// that a reader thread turns into the newest frame.
/// </summary>
public sealed class FfmpegVideo : IVideoFrames
{
    public const int DefaultWidth = 320, DefaultHeight = 180;

    private readonly Process _process;
    private readonly Thread _reader;
    private readonly object _lock = new();
    private readonly byte[] _latest;
    private long _decoded;
    private long _taken;
    private volatile string? _error;
    private volatile bool _disposed;

    private FfmpegVideo(Process process, int width, int height)
    {
        _process = process;
        Width = width;
        Height = height;
        _latest = new byte[width * height * 4];
        _reader = new Thread(ReadFrames) { IsBackground = true, Name = "Video frames" };
        _reader.Start();
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) _lastErrorLine = e.Data; };
        process.BeginErrorReadLine();
    }

    private volatile string? _lastErrorLine;

    public int Width { get; }
    public int Height { get; }
    public long FramesDecoded => Interlocked.Read(ref _decoded);
    public string? Error => _error;

    /// <summary>The tool's full path in the folders of <paramref name="pathVariable"/> (PATH by default), or null.</summary>
    public static string? Find(string? pathVariable = null)
    {
        pathVariable ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(dir.Trim('"'), name);
                if (File.Exists(candidate)) return candidate;
            }
            catch (ArgumentException)
            {
            }
        }
        return null;
    }

    /// <summary>What the game says, once, when the tool is not there.</summary>
    public const string MissingText = "FFmpeg (ffmpeg) not found on PATH";

    /// <summary>
    /// Installs the decoder opener in <paramref name="runtime"/>: FFmpeg from <paramref name="pathVariable"/> (PATH by
    /// default), or, when it is missing, no decoder and the reason the video ad gives in its one log line.
    /// </summary>
    public static void Install(GameRuntime runtime, string? pathVariable = null, int width = DefaultWidth, int height = DefaultHeight)
    {
        var tool = Find(pathVariable);
        if (tool == null) VideoDecoding.Use(runtime, _ => null, MissingText);
        else VideoDecoding.Use(runtime, file => Open(tool, file, width, height));
    }

    public static IVideoFrames? Open(string tool, string file, int width = DefaultWidth, int height = DefaultHeight)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-re", "-stream_loop", "-1", "-i", Path.GetFullPath(file),
            "-an", "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        })
            start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                Log.Error("FFmpeg could not be started.");
                return null;
            }
            return new FfmpegVideo(process, width, height);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"FFmpeg could not be started: {ex.Message}");
            return null;
        }
    }

    private void ReadFrames()
    {
        var frame = new byte[_latest.Length];
        var output = _process.StandardOutput.BaseStream;
        try
        {
            while (!_disposed)
            {
                int got = 0;
                while (got < frame.Length)
                {
                    int n = output.Read(frame, got, frame.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < frame.Length)
                {
                    if (!_disposed) _error = "the decoder ended" + (_lastErrorLine is { } line ? ": " + line : "");
                    return;
                }
                lock (_lock) Buffer.BlockCopy(frame, 0, _latest, 0, frame.Length);
                Interlocked.Increment(ref _decoded);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!_disposed) _error = ex.Message;
        }
    }

    public bool TryTakeFrame(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        long decoded = FramesDecoded;
        if (decoded == 0 || decoded == _taken || rgba.Length < _latest.Length) return false;
        lock (_lock) Buffer.BlockCopy(_latest, 0, rgba, 0, _latest.Length);
        _taken = decoded;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        _reader.Join(TimeSpan.FromSeconds(2));
        _process.Dispose();
    }
}
