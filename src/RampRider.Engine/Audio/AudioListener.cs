namespace RampRider.Engine.Audio;

/// <summary>
/// Marks the object that hears the scene (the camera, usually) and gives the running engine's master volume.
/// There is one mix for the whole engine, so the volume is the engine's, not the component's.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The running engine's master volume, 0 to 1 (<see cref="AudioMixer.ListenerVolume"/>).</summary>
    public static float Volume
    {
        get => AudioMixer.For(GameRuntime.Current).ListenerVolume;
        set => AudioMixer.For(GameRuntime.Current).ListenerVolume = value;
    }

    /// <summary>Pauses every source of the running engine (<see cref="AudioMixer.ListenerPaused"/>).</summary>
    public static bool Paused
    {
        get => AudioMixer.For(GameRuntime.Current).ListenerPaused;
        set => AudioMixer.For(GameRuntime.Current).ListenerPaused = value;
    }
}
