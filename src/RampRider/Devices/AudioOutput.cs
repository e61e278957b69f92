using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Audio;

namespace RampRider.Host.Devices;

/// <summary>
/// The sound device: a float stereo stream fed from the engine's mixer on the main thread. Without a device the game
/// runs silently; that is said once in the log.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int Rate = 44100;
    private const int Chunk = 1024;
    private AudioStream _stream;
    private readonly float[] _buffer = new float[Chunk * 2];
    private bool _open;
    private AudioMixer? _mixer;

    public bool Open(AudioMixer mixer, bool wanted)
    {
        _mixer = mixer;
        if (!wanted)
        {
            Log.Info("Sound is off (--set audio=0, or a capture or benchmark run): running silently.");
            return false;
        }
        // Without a sound card the native side prints dozens of lines; one line of ours says the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        bool ready = NativeErrors.Capture(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }, out string printed);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (printed.Length > 0) Log.Debug("Sound device messages:\n" + printed);
        if (!ready)
        {
            Log.Warning("No sound device could be opened: the game runs silent.");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        mixer.DeviceAttached = true;
        _open = true;
        return true;
    }

    /// <summary>Tops up the device's buffers from the mixer.</summary>
    public void Pump()
    {
        if (!_open || _mixer == null) return;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mixer.Mix(_buffer, 2, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (_mixer != null) _mixer.DeviceAttached = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
