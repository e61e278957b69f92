namespace RampRider.Engine.Audio;

/// <summary>Basic oscillator shapes for <see cref="ClipSynth"/>.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }
