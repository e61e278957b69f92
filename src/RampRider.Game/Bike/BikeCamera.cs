using System.Runtime.CompilerServices;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game.Settings;

namespace RampRider.Game;

/// <summary>
/// The ride camera: follows the selected bike from behind at a fixed pitch, pulls in when scenery blocks the
/// view, widens the field of view with speed, cycles through fixed viewpoints, looks at the fallen rider after a
/// crash, drives the dashboard and relays the on-screen driving controls into the bike controller.
/// </summary>
public sealed class BikeCamera : Component
{
    public static BikeCamera? _instance;

    public SceneObject? target;
    public SceneObject? BikerMan;
    /// <summary>Yaw smoothing time in seconds.</summary>
    public float smooth = 0.3f;
    /// <summary>Preferred distance behind the target.</summary>
    public float distance = 5f;
    /// <summary>Height of the aim point above the target.</summary>
    public float height = 1f;
    /// <summary>Fixed camera pitch in degrees.</summary>
    public float Angle = 20f;
    public List<SceneObject> cameraSwitchView = new();
    public BikeUIClass BikeUI = new();
    /// <summary>Layers that block the view.</summary>
    public int lineOfSightMask = LayerMasks.Nothing;
    public float yVelocity;
    public float xVelocity;
    /// <summary>0: follow view; k from 1: fixed viewpoint k - 1.</summary>
    public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    /// <summary>Cool-down of the unstick action in seconds.</summary>
    public float restTime;
    public RigidBody? myRigidbody;
    public BikeControl? bikeScript;
    public int PLValue;

    private static readonly Color GearGreen = new(0.2f, 0.9f, 0.3f);
    private static readonly Color GearRed = new(0.95f, 0.2f, 0.15f);
    private static readonly Color GearWhite = Color.White;
    private static readonly string?[] NumberTexts = CreateNumberTexts();

    private Camera? _camera;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnFirstRun()
    {
        _camera = GetComponent<Camera>();
        var gm = GameManager._instance;
        if (gm?.mg_Player != null) target = gm.mg_Player;
        if (target == null) return;
        bikeScript = target.GetComponent<BikeControl>();
        myRigidbody = target.GetComponent<RigidBody>();
        if (bikeScript != null)
        {
            cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
            BikerMan = bikeScript.bikeSetting.bikerMan;
        }
    }

    // ---- relays of the on-screen controls --------------------------------------

    public void BikeAccelForward(float amount) { if (Bike() is { } b) b.accelFwd = amount; }
    public void BikeAccelBack(float amount) { if (Bike() is { } b) b.accelBack = amount; }
    public void BikeSteer(float amount) { if (Bike() is { } b) b.steerAmount = amount; }
    public void BikeHandBrake(bool HBrakeing) { if (Bike() is { } b) b.brake = HBrakeing; }
    public void BikeShift(bool Shifting) { if (Bike() is { } b) b.shift = Shifting; }

    /// <summary>The followed bike's controller; a press before the first frame still reaches the bike.</summary>
    private BikeControl? Bike() => bikeScript ??= target?.GetComponent<BikeControl>();

    // ---- buttons ----------------------------------------------------------------

    /// <summary>Next view: follow, then each fixed viewpoint, then follow again.</summary>
    public void CameraSwitch()
    {
        Switch += 1;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    /// <summary>Unsticks the bike: a strong push up and upright at the camera's heading, at most once every 2 s.</summary>
    public void RestBike()
    {
        if (restTime != 0f || myRigidbody == null) return;
        float heading = Transform.EulerAngles.Y;
        // Recorded with the ride, heading and all; a ride played back unsticks where its recording did instead.
        if (ReplayTape.For(GameRuntime.CurrentOrNull)?.NoteUnstick(heading) == false) return;
        Unstick(heading);
    }

    /// <summary>The push up and the turn upright at <paramref name="heading"/> degrees (the unstick's own part).</summary>
    internal void Unstick(float heading)
    {
        if (myRigidbody == null) return;
        myRigidbody.AddForce(new Vector3(0f, 500000f, 0f));
        myRigidbody.MoveRotation(MathX.Euler(0f, heading, 0f));
        restTime = 2f;
    }

    /// <summary>Toggles the police lights of a bike that carries them; a bike without them is left alone.</summary>
    public void PoliceLightSwitch()
    {
        var lights = target?.GetComponent<PoliceLights>();
        if (lights == null) return;
        PLValue += 1;
        if (PLValue > 1) PLValue = 0;
        lights.activeLight = PLValue == 1;
    }

    // ---- the frame ----------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (target == null) return;
        // The followed bike's parts, looked up again only when they are no longer its own.
        target.GetComponent(ref bikeScript);
        target.GetComponent(ref myRigidbody);
        float dt = Time.FrameSeconds;

        if (RideControls.Pressed(RideAction.Unstick)) RestBike();
        if (RideControls.Pressed(RideAction.Restart))
        {
            // From a paused ride too: the new ride starts with time running, as the pause page's Restart does.
            Time.Scale = 1f;
            var rt = GameRuntime.Current;
            rt.Scenes.Load(rt.Scenes.Active.Name);
        }
        if (RideControls.Pressed(RideAction.Lights)) PoliceLightSwitch();

        if (restTime != 0f) restTime = MathX.MoveTowards(restTime, 0f, dt);

        if (bikeScript == null) return;
        ShowBikeUI();

        _camera ??= GetComponent<Camera>();
        // The player's field of view moves the whole range; it still widens with speed from there.
        if (_camera != null) _camera.FieldOfView = FieldOfViewFor(bikeScript.DialSpeed) + PlayerSettings.Current.FieldOfView - PlayerSettings.DefaultFieldOfView;

        if (RideControls.Pressed(RideAction.CameraView)) CameraSwitch();

        if (bikeScript.crash)
        {
            if (BikerMan != null) Transform.LookAt(BikerMan.Transform.Position);
        }
        else if (Switch != 0)
        {
            int k = Switch - 1;
            if (k < cameraSwitchView.Count && cameraSwitchView[k] is { } view)
            {
                Transform.Position = view.Transform.Position;
                Transform.Rotation = Quaternion.Lerp(Transform.Rotation, view.Transform.Rotation, Math.Clamp(dt * 5f, 0f, 1f));
            }
        }
        else
        {
            float yaw = DampAngle(Transform.EulerAngles.Y, target.Transform.EulerAngles.Y, ref yVelocity, smooth, dt);
            Transform.Rotation = MathX.Euler(Angle, yaw, 0f);
            var dir = Vector3.Transform(new Vector3(0f, 0f, -1f), Transform.Rotation);
            var aim = target.Transform.Position + new Vector3(0f, height, 0f);
            float d = AdjustLineOfSight(aim, dir);
            Transform.Position = aim + dir * d;
        }
    }

    /// <summary>Field of view for a display speed: 60 at rest, a degree wider per 10, at most 90.</summary>
    public static float FieldOfViewFor(float speed) => Math.Clamp(speed / 10f + 60f, 60f, 90f);

    /// <summary>Rev-needle angle: 140 at idle (700), 0 at 3500, -85 at the limiter (5200); within -180 to 90.</summary>
    public static float NeedleAngleFor(float motorRPM) => Math.Clamp(motorRPM / 20f - 175f, -180f, 90f);

    /// <summary>Speed, gear, rev needle and boost bar from the bike.</summary>
    public void ShowBikeUI()
    {
        var bike = bikeScript;
        if (bike == null) return;
        var ui = BikeUI;
        gearst = bike.currentGear;
        // The dial reads the bike's real speed: the hand brake's cut of the controller's own figure would show a
        // bike held still as going backwards at up to 80.
        if (ui.speedText != null) SetText(ui.speedText, NumberText((int)bike.DialSpeed));

        var (text, color) = GearDisplay(bike.bikeSetting.automaticGear, bike.NeutralGear, bike.currentGear, bike.DialSpeed);
        if (ui.GearText != null)
        {
            SetText(ui.GearText, text);
            if (ui.GearText.Color != color) ui.GearText.Color = color;
        }

        thisAngle = NeedleAngleFor(bike.motorRPM);
        if (ui.tachometerNeedle != null) ui.tachometerNeedle.Transform.Rotation = MathX.Euler(0f, 0f, -thisAngle);

        if (ui.barShiftGUI != null) ui.barShiftGUI.FillAmount = bike.powerShift / 100f;
    }

    /// <summary>What the gear indicator shows: manual "N" white, gear green, "R" red; automatic by gear and motion.</summary>
    public static (string Text, Color Color) GearDisplay(bool automaticGear, bool neutralGear, int currentGear, float speed)
    {
        if (!automaticGear)
        {
            if (neutralGear) return ("N", GearWhite);
            if (currentGear != 0) return (NumberText(currentGear), GearGreen);
            return ("R", GearRed);
        }
        if (currentGear >= 1 && speed > 1f) return (NumberText(currentGear), GearGreen);
        if (speed > 1f) return ("R", GearRed);
        return ("N", GearWhite);
    }

    /// <summary>
    /// A ray from <paramref name="target"/> along <paramref name="direction"/> as long as <see cref="distance"/>
    /// against <see cref="lineOfSightMask"/>: the hit distance, or the full distance when nothing is in the way.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        // The player's camera distance scales the course's own.
        float reach = distance * PlayerSettings.Current.CameraDistance;
        if (lineOfSightMask == LayerMasks.Nothing) return reach;
        var world = PhysicsWorld.For(GameRuntime.CurrentOrNull);
        if (world != null && world.Raycast(target, direction, out var hit, reach, lineOfSightMask)) return hit.Distance;
        return reach;
    }

    /// <summary>
    /// Critically damped approach of an angle to a target along the shortest arc, never past the target.
    /// </summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = MathX.DeltaAngle(target, current);
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        float unwrappedCurrent = target + change;
        if (target - unwrappedCurrent > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Only a changed text is handed to the label, so an unchanged dashboard costs the interface nothing.</summary>
    private static void SetText(Engine.Interface.TextLabel label, string text)
    {
        if (!ReferenceEquals(label.Text, text) && label.Text != text) label.Text = text;
    }

    /// <summary>
    /// Decimal texts for -2000 to 2000, those a ride shows made up front, the rest on first use: the dashboard then
    /// never makes a string in a frame.
    /// </summary>
    private static string?[] CreateNumberTexts()
    {
        var texts = new string?[4001];
        for (int n = -400; n <= 400; n++) texts[n + 2000] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private static string NumberText(int n)
    {
        int i = n + 2000;
        if ((uint)i >= (uint)NumberTexts.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return NumberTexts[i] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
