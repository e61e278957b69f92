using RampRider.Content.Sounds;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>Makes the one sound manager of the game, with its ten sound objects, unless one already lives.</summary>
public static class RideSounds
{
    private sealed class Clips
    {
        public readonly AudioClip Ride = new("RideMusic", RideMusic.Render(RideMusic.Ride), SoundSynth.SampleRate);
        public readonly AudioClip Menu = new("MenuMusic", RideMusic.Render(RideMusic.Menu), SoundSynth.SampleRate);
        public readonly AudioClip Garage = new("GarageMusic", RideMusic.Render(RideMusic.Garage), SoundSynth.SampleRate);
        public readonly AudioClip Complete = new("LevelComplete", RideMusic.LevelComplete(), SoundSynth.SampleRate);
        public readonly AudioClip Fail = new("LevelFail", RideMusic.LevelFail(), SoundSynth.SampleRate);
        public readonly AudioClip Click = new("Click", RideMusic.Click(), SoundSynth.SampleRate);
        public readonly AudioClip Chime = new("Chime", RideMusic.Chime(), SoundSynth.SampleRate);
    }

    // Rendering the music takes a moment; it happens once per process, on first use.
    private static readonly Lazy<Clips> Shared = new(() => new Clips(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Renders the clips now (a host may do this while nothing else runs).</summary>
    public static void Warm() => _ = Shared.Value;

    /// <summary>The sound manager of the running engine: the living one, or a new one kept across scene loads.</summary>
    public static Sound_Manager Ensure()
    {
        if (Sound_Manager._instance is { IsDestroyed: false } live) return live;
        foreach (var existing in SceneObject.FindComponents<Sound_Manager>(includeInactive: true))
            if (!existing.IsDestroyed) return existing;

        var clips = Shared.Value;
        var bikeSounds = BikeSoundSet.Shared;
        var root = new SceneObject("Sound_Manager");
        var manager = root.AddComponent<Sound_Manager>();
        manager.Sound_Menu = Source(root, "Sound_Menu", clips.Menu, 0.8f, loop: true);
        manager.Sound_LevelSel = Source(root, "Sound_LevelSel", clips.Chime, 0.8f, loop: false);
        manager.Sound_BikeSel = Source(root, "Sound_BikeSel", clips.Garage, 0.8f, loop: true);
        manager.Sound_LeveFail = Source(root, "Sound_LeveFail", clips.Fail, 0.9f, loop: false);
        manager.Sound_Levelcomplete = Source(root, "Sound_Levelcomplete", clips.Complete, 0.9f, loop: false);
        manager.Sound_Button = Source(root, "Sound_Button", clips.Click, 0.8f, loop: false);
        manager.Sound_BikeIdle = Source(root, "Sound_BikeIdle", bikeSounds.IdleEngine, 0.6f, loop: true);
        manager.Sound_BikeEngineLoop = Source(root, "Sound_BikeEngineLoop", bikeSounds.LowEngine, 0.6f, loop: true);
        manager.Sound_Nitro = Source(root, "Sound_Nitro", bikeSounds.Nitro, 0.6f, loop: false);
        // Under the bike's engine: the ride's music sits back.
        manager.Sound_PlayBG = Source(root, "Sound_PlayBG", clips.Ride, 0.55f, loop: true);
        // Kept at once, so a scene load in the same frame (before the manager's first run) cannot take it.
        root.KeepAcrossLoads();
        return manager;
    }

    private static SceneObject Source(SceneObject root, string name, AudioClip clip, float volume, bool loop)
    {
        var o = new SceneObject(name, root.Transform);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return o;
    }
}
