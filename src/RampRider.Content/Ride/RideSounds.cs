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

    // Rendering the music takes a few tenths of a second: it runs once per process on a worker thread, started
    // by the first sound manager, so start-up does not wait for it.
    private static readonly Lazy<Task<Clips>> Shared = new(() => Task.Run(() => new Clips()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Waits until the clips are rendered (tests and measurements that need them at once).</summary>
    public static void Warm() => Shared.Value.Wait();

    /// <summary>The sound manager of the running engine: the living one, or a new one kept across scene loads.</summary>
    public static Sound_Manager Ensure()
    {
        if (Sound_Manager._instance is { IsDestroyed: false } live) return live;
        foreach (var existing in SceneObject.FindComponents<Sound_Manager>(includeInactive: true))
            if (!existing.IsDestroyed) return existing;

        var bikeSounds = BikeSoundSet.Shared;
        var root = new SceneObject("Sound_Manager");
        var manager = root.AddComponent<Sound_Manager>();
        manager.Sound_Menu = Source(root, "Sound_Menu", 0.8f, loop: true);
        manager.Sound_LevelSel = Source(root, "Sound_LevelSel", 0.8f, loop: false);
        manager.Sound_BikeSel = Source(root, "Sound_BikeSel", 0.8f, loop: true);
        manager.Sound_LeveFail = Source(root, "Sound_LeveFail", 0.9f, loop: false);
        manager.Sound_Levelcomplete = Source(root, "Sound_Levelcomplete", 0.9f, loop: false);
        manager.Sound_Button = Source(root, "Sound_Button", 0.8f, loop: false);
        manager.Sound_BikeIdle = Source(root, "Sound_BikeIdle", 0.6f, loop: true, bikeSounds.IdleEngine);
        manager.Sound_BikeEngineLoop = Source(root, "Sound_BikeEngineLoop", 0.6f, loop: true, bikeSounds.LowEngine);
        manager.Sound_Nitro = Source(root, "Sound_Nitro", 0.6f, loop: false, bikeSounds.Nitro);
        // Under the bike's engine: the ride's music sits back.
        manager.Sound_PlayBG = Source(root, "Sound_PlayBG", 0.55f, loop: true);
        foreach (var music in new[] { manager.Sound_Menu, manager.Sound_BikeSel, manager.Sound_PlayBG }) music!.GetComponent<AudioSource>()!.IsMusic = true;
        // Without a sound output nobody hears the music: it is not made (a few tenths of a second of a core).
        if (GameRuntime.CurrentOrNull is not { } runtime || !AudioMixer.For(runtime).NoOutput)
        {
            root.AddComponent<ClipsArrival>().Rendering = Shared.Value;
            if (Shared.Value.IsCompletedSuccessfully) Assign(manager, Shared.Value.Result);
        }
        // Kept at once, so a scene load in the same frame (before the manager's first run) cannot take it.
        root.KeepAcrossLoads();
        return manager;
    }

    private static void Assign(Sound_Manager m, Clips c)
    {
        static void Set(SceneObject? o, AudioClip clip) { if (o?.GetComponent<AudioSource>() is { } s) s.Clip = clip; }
        Set(m.Sound_Menu, c.Menu);
        Set(m.Sound_LevelSel, c.Chime);
        Set(m.Sound_BikeSel, c.Garage);
        Set(m.Sound_LeveFail, c.Fail);
        Set(m.Sound_Levelcomplete, c.Complete);
        Set(m.Sound_Button, c.Click);
        Set(m.Sound_PlayBG, c.Ride);
    }

    private static SceneObject Source(SceneObject root, string name, float volume, bool loop, AudioClip? clip = null)
    {
        var o = new SceneObject(name, root.Transform);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return o;
    }

    /// <summary>Hands the rendered clips to the sound manager when the worker is done, and starts the music asked for meanwhile.</summary>
    private sealed class ClipsArrival : Component
    {
        public Task<Clips>? Rendering;

        protected override void OnFrame()
        {
            if (Rendering is not { IsCompleted: true } done) return;
            Rendering = null;
            Enabled = false;
            var manager = GetComponent<Sound_Manager>();
            if (manager == null) return;
            if (!done.IsCompletedSuccessfully)
            {
                Log.Error($"---- The music could not be rendered ({done.Exception?.GetBaseException().Message}); playing without it.");
                return;
            }
            Assign(manager, done.Result);
            manager.PlayWanted();
        }
    }
}
