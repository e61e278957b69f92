namespace RampRider.Game;

/// <summary>
/// A random rider that is the same every time for the same seed: throttle, steering, hand brake, boost and the
/// shift keys change every fraction of a second of game time. Its dice are a seeded <see cref="Random"/> and its
/// clock is <see cref="Advance"/> (called once per physics step), so a ride depends on the seed alone, never on the
/// wall clock or the frame rate. It only ever answers as the player's devices would.
/// </summary>
public sealed class ChaosBikeInput : IBikeInput
{
    /// <summary>Shortest and longest hold of one choice, in seconds.</summary>
    public const float MinHold = 0.1f, MaxHold = 0.7f;

    private readonly Random _random;
    private float _untilNext;
    private float _vertical, _horizontal;
    private bool _jump, _boost, _pageUp, _pageDown;

    public ChaosBikeInput(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        Roll();
    }

    public int Seed { get; }

    /// <summary>Choices made so far (one per hold).</summary>
    public long Choices { get; private set; }

    /// <summary>Moves the rider's clock on; a new choice is made whenever the current one has been held long enough.</summary>
    public void Advance(float seconds)
    {
        // A shift key is a press: it is down for one step only.
        _pageUp = _pageDown = false;
        _untilNext -= seconds;
        while (_untilNext <= 0f) Roll();
    }

    private void Roll()
    {
        Choices++;
        _untilNext += MinHold + (float)_random.NextDouble() * (MaxHold - MinHold);
        // Mostly forward, as a player who wants to get somewhere: full throttle, part throttle, nothing, back.
        double t = _random.NextDouble();
        _vertical = t < 0.45 ? 1f : t < 0.65 ? (float)_random.NextDouble() : t < 0.8 ? 0f : -1f;
        double s = _random.NextDouble();
        _horizontal = s < 0.4 ? 0f : s < 0.6 ? -1f : s < 0.8 ? 1f : (float)(_random.NextDouble() * 2.0 - 1.0);
        _jump = _random.NextDouble() < 0.15;
        _boost = _random.NextDouble() < 0.3;
        double k = _random.NextDouble();
        _pageUp = k < 0.05;
        _pageDown = k > 0.97;
    }

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => 0f,
    };

    public bool GetButton(string name) => name == "Jump" && _jump;
    public bool BoostHeld => _boost;
    public bool ShiftUpPressed => _pageUp;
    public bool ShiftDownPressed => _pageDown;
    public float AccelerometerX => _horizontal;
    public bool IsAndroid => false;
}
