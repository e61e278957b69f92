using RampRider.Engine.Audio;

namespace RampRider.Game;

/// <summary>The bike's audio sources; the three engine layers loop.</summary>
public sealed class BikeSounds
{
    public AudioSource? IdleEngine;
    public AudioSource? LowEngine;
    public AudioSource? HighEngine;
    public AudioSource? lowCrash;
    public AudioSource? nitro;
    public AudioSource? switchGear;
}
