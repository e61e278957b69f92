using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Content.Rider;

/// <summary>
/// Rides the test track's bike through one staged moment and freezes the game there (time scale 0), so a
/// screenshot taken any frame later shows it. The bike is driven through a scripted input, as the autopilot
/// drives it; the ride camera, rider, effects and dashboard run as in play.
/// </summary>
public sealed class ShotDirector : Component
{
    public RiderShot Shot;

    private readonly ScriptedBikeInput _input = new();
    private BikeControl? _bike;
    private RigidBody? _body;
    private float _t;
    private float _phaseT = -1f;
    private int _slideSteps;
    private bool _frozen;
    private bool _holdSpeed;

    /// <summary>True once the moment has been reached and the game stopped.</summary>
    public bool Frozen => _frozen;

    protected override void OnFirstRun()
    {
        var player = GameManager._instance?.mg_Player;
        _bike = player?.GetComponent<BikeControl>();
        _body = player?.GetComponent<RigidBody>();
        if (_bike == null || _body == null)
        {
            Log.Error("---- Shot: the test track has no bike to ride.");
            Enabled = false;
            return;
        }
        _bike.Input = _input;
        switch (Shot)
        {
            case RiderShot.Slide: Place(new Vector3(150f, TestTrackScene.Start.Y, -80f)); break;
            case RiderShot.Crash:
                // A knee-high crate across the straight: the sensor sees it, the rider goes over it.
                var crate = new SceneObject("Crate");
                crate.Transform.Position = new Vector3(0f, 0.4f, CrateZ);
                crate.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.8f, 0.8f);
                crate.AddComponent<Engine.Rendering.MeshRenderer>().Set(Crate(), new Engine.Rendering.Material(Engine.Rendering.Color.White, "crate"));
                break;
        }
    }

    private void Place(Vector3 at)
    {
        _body!.Position = at;
        _body.Rotation = Quaternion.Identity;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }

    protected override void OnPhysicsStep()
    {
        if (_frozen || _bike == null) return;
        _t += Time.FixedStep;
        if (_t < 0.4f) return;                  // settle on the suspension first
        _input.Vertical = 1f;
        switch (Shot)
        {
            case RiderShot.Ride:
                if (_bike.speed >= 95f || _t > 12f) Freeze(FrontQuarter);
                break;
            case RiderShot.Wheelie:
                if (_bike.currentGear >= 3 && _bike.speed > 60f) _input.Boost = true;
                if (_bike.Wheelie >= _bike.bikeSetting.maxWheelie * 0.8f || _t > 15f) Freeze(Side);
                break;
            case RiderShot.Slide:
                if (_phaseT < 0f && _bike.speed >= 80f) _phaseT = _t;
                if (_phaseT >= 0f)
                {
                    // Hand brake in pulses with the throttle open: the rear steps out and lays marks, and in each
                    // release the dirt throws up dust.
                    _input.Horizontal = 0.6f;
                    _input.Jump = _slideSteps % 28 < 20;
                    _slideSteps++;
                    if (_slideSteps >= 27) Freeze(HighSide);
                }
                break;
            case RiderShot.Turn:
                if (_phaseT < 0f && _bike.speed >= 75f) _phaseT = _t;
                if (_phaseT >= 0f)
                {
                    _input.Vertical = 0.6f;
                    _input.Horizontal = 1f;
                    if (_t - _phaseT >= 0.7f) Freeze(FrontQuarter);
                }
                break;
            case RiderShot.Stand:
                _input.Vertical = 0f;
                if (_t > 2.5f) Freeze(LeftSide);
                break;
            case RiderShot.Crash:
                // Up to a little over the crash speed, then hold it: faster, the rider would fly out of the picture.
                if (_bike.speed >= 100f) _holdSpeed = true;
                if (_holdSpeed) _input.Vertical = _bike.speed > 100f ? 0f : 0.6f;
                if (_bike.crash && _phaseT < 0f) _phaseT = _t;
                if (_phaseT >= 0f && _t - _phaseT >= 0.28f) Freeze(CrashSide);
                if (_t > 20f) Freeze(null);
                break;
        }
    }

    private void Freeze(Action<Transform, Transform>? placeCamera)
    {
        _frozen = true;
        Time.Scale = 0f;
        Log.Info($"---- Shot {Shot}: frozen at {_t:0.00} s, display speed {_bike!.speed:0}, gear {_bike.currentGear}");
        if (placeCamera == null) return;
        var cam = BikeCamera._instance;
        if (cam == null) return;
        cam.Enabled = false;                    // the pose below stays; the dashboard keeps its last reading
        placeCamera(cam.Transform, _body!.Transform);
    }

    private static void FrontQuarter(Transform cam, Transform bike)
    {
        var at = bike.Position + bike.Right * 2.6f + bike.Forward * 3.4f + Vector3.UnitY * 0.6f;
        cam.Position = at;
        cam.LookAt(bike.Position + Vector3.UnitY * 0.35f - bike.Forward * 0.2f);
    }

    private const float CrateZ = 150f;

    private static Engine.Rendering.Mesh Crate()
    {
        var b = new Engine.Rendering.MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(3f, 0.8f, 0.8f), Engine.Rendering.Color.FromHex(0xB07A3C));
        b.AddBox(new Vector3(0f, 0f, -0.41f), new Vector3(3f, 0.12f, 0.02f), Engine.Rendering.Color.FromHex(0x7A4E22));
        return b.ToMesh("Crate");
    }

    /// <summary>Above and to the outside of the slide, looking down on the marks and the dust behind the bike.</summary>
    private static void HighSide(Transform cam, Transform bike)
    {
        var back = -Vector3.Normalize(new Vector3(bike.Forward.X, 0f, bike.Forward.Z));
        var side = Vector3.Cross(Vector3.UnitY, back);
        cam.Position = bike.Position + back * 3.5f - side * 3.2f + Vector3.UnitY * 2.8f;
        cam.LookAt(bike.Position + back * 1.6f);
    }

    /// <summary>From the roadside, with the stopped bike and the flying rider both in the picture.</summary>
    private void CrashSide(Transform cam, Transform bike)
    {
        var rider = _bike!.bikeSetting.bikerMan?.Transform.Position ?? bike.Position;
        var mid = (bike.Position + rider) * 0.5f;
        float spread = Vector3.Distance(bike.Position, rider);
        cam.Position = mid + Vector3.UnitX * (3f + spread * 0.55f) + Vector3.UnitY * 0.9f - Vector3.UnitZ * 1.5f;
        cam.LookAt(mid + Vector3.UnitY * 0.5f);
    }

    private static void LeftSide(Transform cam, Transform bike)
    {
        cam.Position = bike.Position - bike.Right * 3.2f + bike.Forward * 1.2f + Vector3.UnitY * 0.4f;
        cam.LookAt(bike.Position + Vector3.UnitY * 0.3f - bike.Forward * 0.3f);
    }

    private static void Side(Transform cam, Transform bike)
    {
        var at = bike.Position + bike.Right * 4.6f + bike.Forward * 0.4f + Vector3.UnitY * 0.3f;
        cam.Position = at;
        cam.LookAt(bike.Position + Vector3.UnitY * 0.45f - bike.Forward * 0.3f);
    }
}
