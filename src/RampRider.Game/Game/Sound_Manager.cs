using RampRider.Engine;
using RampRider.Engine.Audio;

namespace RampRider.Game;

/// <summary>
/// The game's music and interface sounds, one object with an audio source per sound, kept alive across scene
/// loads so that every screen can stop the others' sounds and start its own.
/// </summary>
public sealed class Sound_Manager : Component
{
    public static Sound_Manager? _instance;

    public SceneObject? Sound_Menu;
    public SceneObject? Sound_LevelSel;
    public SceneObject? Sound_BikeSel;
    public SceneObject? Sound_LeveFail;
    public SceneObject? Sound_Levelcomplete;
    public SceneObject? Sound_Button;
    public SceneObject? Sound_BikeIdle;
    public SceneObject? Sound_BikeEngineLoop;
    public SceneObject? Sound_Nitro;
    public SceneObject? Sound_PlayBG;

    protected override void OnFirstRun()
    {
        _instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    // Music asked for before its clip was there (the clips are made while the game starts).
    private AudioSource? _wanted;

    public void Stop_AllSounds()
    {
        _wanted = null;
        Stop(Sound_Menu);
        Stop(Sound_LevelSel);
        Stop(Sound_BikeSel);
        Stop(Sound_LeveFail);
        Stop(Sound_Levelcomplete);
        Stop(Sound_Button);
        Stop(Sound_BikeIdle);
        Stop(Sound_BikeEngineLoop);
        Stop(Sound_Nitro);
        Stop(Sound_PlayBG);
    }

    /// <summary>Plays one sound object's source (without stopping the others).</summary>
    public void Play(SceneObject? sound)
    {
        var source = sound?.GetComponent<AudioSource>();
        if (source == null) return;
        if (source.Clip == null)
        {
            if (source.Loop) _wanted = source;
            return;
        }
        source.Play();
    }

    /// <summary>Starts the music asked for while its clip was still being made.</summary>
    public void PlayWanted()
    {
        var wanted = _wanted;
        _wanted = null;
        if (wanted is { Clip: not null, IsDestroyed: false }) wanted.Play();
    }

    /// <summary>A new piece of music: every other sound stops first.</summary>
    public void PlayMusic(SceneObject? sound)
    {
        Stop_AllSounds();
        Play(sound);
    }

    /// <summary>The button click, over whatever plays.</summary>
    public void PlayButton() => Play(Sound_Button);

    private static void Stop(SceneObject? sound) => sound?.GetComponent<AudioSource>()?.Stop();
}
