using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Content.TestTrack;

/// <summary>
/// A headless ride on the test track: a fresh engine on its own data folder, the test track loaded with the
/// chosen bike, and the bike driven through a <see cref="ScriptedBikeInput"/>. Used by tests and the bench.
/// One frame is one physics step (0.02 s).
/// </summary>
public sealed class TrackSession : IDisposable
{
    public const float StepSeconds = 0.02f;

    private readonly bool _ownsDir;

    public TrackSession(int bike, string? dataDirectory = null)
    {
        _ownsDir = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ramprider-track-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDirectory });
        BikeIndex = bike;
        Runtime.Preferences.SetInt(MyGamePrefs.SelectedBike, bike);
        TestTrackScene.Register(Runtime);
        Runtime.Scenes.Load(TestTrackScene.Name);
        var gm = GameManager._instance ?? throw new InvalidOperationException("The test track has no ride manager.");
        var player = gm.mg_Player ?? throw new InvalidOperationException("The ride manager activated no bike.");
        Bike = player.GetComponent<BikeControl>() ?? throw new InvalidOperationException("The bike has no controller.");
        Body = player.GetComponent<RigidBody>() ?? throw new InvalidOperationException("The bike has no rigid body.");
        Bike.Input = Input;
    }

    public GameRuntime Runtime { get; }
    public string DataDirectory { get; }
    public int BikeIndex { get; }
    public BikeControl Bike { get; }
    public RigidBody Body { get; }
    public ScriptedBikeInput Input { get; } = new();

    public Vector3 Position => Body.Position;
    public float Seconds => (float)Runtime.Time.SceneSeconds;
    /// <summary>Display speed from the body's velocity (the controller's own reading, before the hand brake).</summary>
    public float DisplaySpeed => Body.Velocity.Length() * BikeControl.DisplaySpeedFactor(BikeIndex);
    /// <summary>How upright the bike is: 1 upright, 0 on its side, -1 upside down.</summary>
    public float Uprightness => Vector3.Dot(Body.Transform.Up, Vector3.UnitY);
    public float Heading => MathX.ToEuler(Body.Rotation).Y;

    /// <summary>Puts the bike at rest at a place on the track, facing a yaw in degrees.</summary>
    public void Place(Vector3 position, float yawDegrees = 0f)
    {
        var rotation = MathX.Euler(0f, yawDegrees, 0f);
        Body.Position = position;
        Body.Rotation = rotation;
        Body.MoveRotation(rotation); // a turn queued by the last frame would otherwise win over the teleport
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(StepSeconds);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / StepSeconds));

    /// <summary>Steps until the condition holds or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds / StepSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Step(StepSeconds);
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
