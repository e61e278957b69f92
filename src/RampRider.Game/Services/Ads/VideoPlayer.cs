using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Plays a local video file into a texture: <see cref="Prepare"/> starts the decoder, the player is prepared once
/// the first frame is in, and while playing every new frame is copied into <see cref="texture"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    public string url = "";
    public bool isLooping = true;
    public Texture? texture;

    private IVideoFrames? _frames;
    private byte[]? _buffer;
    private bool _playing;
    private string _openedPath = "";

    public bool isPrepared { get; private set; }
    public bool isPlaying => _playing && isPrepared;

    /// <summary>True when no decoder could be started for the file (no decoder on this device, or a file it cannot open).</summary>
    public bool CannotPlay { get; private set; }

    public long FramesShown { get; private set; }

    public void Prepare()
    {
        if (_frames != null && _openedPath == url && _frames.Error == null) return;
        Stop();
        _openedPath = url;
        CannotPlay = false;
        if (!File.Exists(url))
        {
            CannotPlay = true;
            return;
        }
        _frames = VideoDecoding.OpenFile(url);
        if (_frames == null)
        {
            CannotPlay = true;
            return;
        }
        if (texture == null || texture.Width != _frames.Width || texture.Height != _frames.Height)
            texture = new Texture(_frames.Width, _frames.Height, "Video " + Path.GetFileName(url)) { Repeat = false };
        _buffer = texture.Pixels;
    }

    public void Play() => _playing = true;

    public void Stop()
    {
        _playing = false;
        isPrepared = false;
        _frames?.Dispose();
        _frames = null;
    }

    protected override void OnFrame()
    {
        if (_frames == null || _buffer == null || texture == null) return;
        if (_frames.Error != null && !CannotPlay)
        {
            Log.Error($"Video {Path.GetFileName(url)} stopped: {_frames.Error}");
            CannotPlay = true;
            return;
        }
        if (!isPrepared && !_playing)
        {
            // Prepared once a first frame is ready; it is shown when the video starts.
            isPrepared = _frames.FramesDecoded > 0;
            return;
        }
        if (!_frames.TryTakeFrame(_buffer)) return;
        isPrepared = true;
        texture.Apply();
        FramesShown++;
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
