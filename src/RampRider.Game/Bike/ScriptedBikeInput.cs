namespace RampRider.Game;

/// <summary>Device values set by code: tests, the autopilot and benchmarks drive the bike through this.</summary>
public sealed class ScriptedBikeInput : IBikeInput
{
    public float Horizontal;
    public float Vertical;
    public bool Jump;
    public bool Boost;
    public bool PageUp;
    public bool PageDown;
    public float Tilt;
    public bool Android;

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Horizontal,
        "Vertical" => Vertical,
        _ => 0f,
    };

    public bool GetButton(string name) => name == "Jump" && Jump;
    public bool BoostHeld => Boost;
    public bool ShiftUpPressed => PageUp;
    public bool ShiftDownPressed => PageDown;
    public float AccelerometerX => Tilt;
    public bool IsAndroid => Android;
}
