/*
 * Turns the sample arrays from BikeSoundBank into named audio clips, all built together the first
 * time Shared is read and then handed out from that one instance.
 */
using RampRider.Engine.Audio;

namespace RampRider.Content.Sounds;

/// <summary>
/// The bike's clips, synthesised on first use and shared by every bike and scene afterwards (they never
/// change, and building them takes a noticeable fraction of a second).
/// </summary>
public sealed class BikeSoundSet
{
    /// <summary>
    /// Threads that race for the first read wait while one of them builds the set; if the build
    /// throws, the exception is cached and every later read rethrows it.
    /// </summary>
    private static readonly Lazy<BikeSoundSet> Instance = new(() => new BikeSoundSet(), LazyThreadSafetyMode.ExecutionAndPublication);

    private BikeSoundSet()
    {
        IdleEngine = Clip("EngineIdle", BikeSoundBank.IdleEngine());
        LowEngine = Clip("EngineLow", BikeSoundBank.LowEngine());
        HighEngine = Clip("EngineHigh", BikeSoundBank.HighEngine());
        GearClick = Clip("GearClick", BikeSoundBank.GearClick());
        Nitro = Clip("Nitro", BikeSoundBank.Nitro());
        StreetSkid = Clip("StreetSkid", BikeSoundBank.StreetSkid());
        StreetRoll = Clip("StreetRoll", BikeSoundBank.StreetRoll());
        DirtSkid = Clip("DirtSkid", BikeSoundBank.DirtSkid());
        DirtRoll = Clip("DirtRoll", BikeSoundBank.DirtRoll());
        Crash = Clip("Crash", BikeSoundBank.Crash());
    }

    /// <summary>
    /// The first read runs the whole synthesis on the calling thread, so it is best made where a
    /// pause does no harm.
    /// </summary>
    public static BikeSoundSet Shared => Instance.Value;

    public AudioClip IdleEngine { get; }
    public AudioClip LowEngine { get; }
    public AudioClip HighEngine { get; }
    public AudioClip GearClick { get; }
    public AudioClip Nitro { get; }
    public AudioClip StreetSkid { get; }
    public AudioClip StreetRoll { get; }
    public AudioClip DirtSkid { get; }
    public AudioClip DirtRoll { get; }
    public AudioClip Crash { get; }

    /// <summary>
    /// The rate must be the one the bank synthesised at, or pitch and length shift: Nitro's 44100
    /// samples last 2 s at 22050 Hz.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SoundSynth.SampleRate, 1);
}
