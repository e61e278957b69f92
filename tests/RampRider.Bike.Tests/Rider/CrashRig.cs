using System.Numerics;
using RampRider.Content.Rider;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Bike.Tests.Rider;

/// <summary>
/// A bike reduced to what the rider animation uses: a floating rigid body, a controller whose display speed the
/// test sets (it has no wheels, so it stays off and never recomputes the speed), a body with the real rider on it,
/// and the crash sensor at the front looking along +z. Optionally a wall ahead, a part of the bike itself in the
/// sensor's path, a ride manager and a save point.
/// </summary>
public sealed class CrashRig
{
    public required SceneObject Bike;
    public required BikeControl Control;
    public required BikeAnimation Animation;
    public required RigidBody Body;
    public required SceneObject MainBody;
    public required SceneObject Rider;
    public required SceneObject Sensor;
    public GameManager? Manager;
    public SceneObject? SavePoint;
    public Dictionary<string, int> Sounds = new();

    public static CrashRig Build(TestEngine engine, bool wall = true, bool ownPartAhead = false, bool manager = false, Vector3? savePoint = null)
    {
        CrashRig? rig = null;
        engine.LoadScene(_ =>
        {
            // A bike without wheels would fall asleep floating, and a sleeping body ignores pushes and turns.
            PhysicsWorld.For(engine.Runtime)!.AllowSleeping = false;
            var bike = new SceneObject("Bike") { Tag = "Player" };
            bike.Transform.Position = new Vector3(0, 1, 0);
            var body = bike.AddComponent<RigidBody>();
            body.Mass = 200f;
            body.UseGravity = false;
            var hull = bike.AddComponent<BoxCollider>();
            hull.Size = new Vector3(0.4f, 0.6f, 1.6f);
            var mainBody = new SceneObject("MainBody", bike.Transform);
            var rider = RiderBuilder.Build(mainBody.Transform, new Vector3(0, 0.4f, -0.1f), new RiderBuilder.Livery(Color.Red, Color.White, Color.Blue));
            var sensor = new SceneObject("EventPoint", mainBody.Transform);
            sensor.Transform.LocalPosition = new Vector3(0, 0.2f, 0.9f);
            if (ownPartAhead)
            {
                var mirror = new SceneObject("Fairing", sensor.Transform);
                mirror.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
                mirror.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.1f);
            }
            if (wall)
            {
                var w = new SceneObject("Wall");
                w.Transform.Position = new Vector3(0, 1, 2.2f);
                w.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 1);
            }
            var crash = new SceneObject("CrashSound", bike.Transform);
            crash.AddComponent<Engine.Audio.AudioSource>().Clip = new Engine.Audio.AudioClip("thud", new float[22050], 22050);

            var control = bike.AddComponent<BikeControl>();
            control.bikeSetting.MainBody = mainBody;
            var anim = bike.AddComponent<BikeAnimation>();
            anim.myBike = bike;
            anim.player = rider.Root;
            anim.eventPoint = sensor;
            anim.crashSound = crash;
            anim.ikActive = true;
            SceneObject Target(string n, Vector3 at)
            {
                var t = new SceneObject(n, mainBody.Transform);
                t.Transform.LocalPosition = at;
                return t;
            }
            anim.IKPoints.leftHand = Target("HandLeft", new Vector3(-0.3f, 0.75f, 0.35f));
            anim.IKPoints.rightHand = Target("HandRight", new Vector3(0.3f, 0.75f, 0.35f));
            anim.IKPoints.leftFoot = Target("FootLeft", new Vector3(-0.2f, -0.2f, 0.1f));
            anim.IKPoints.rightFoot = Target("FootRight", new Vector3(0.2f, -0.2f, 0.1f));

            GameManager? gm = null;
            if (manager)
            {
                var m = new SceneObject("GameManager");
                gm = m.AddComponent<GameManager>();
            }
            SceneObject? save = null;
            if (savePoint is { } sp)
            {
                save = new SceneObject("SavePoint");
                save.Transform.SetPositionAndRotation(sp, MathX.Euler(0, 90, 0));
                var holder = new SceneObject("SavePoints").AddComponent<SavePointHandler>();
                holder.mg_CurrentSavepoint = save;
            }
            rig = new CrashRig
            {
                Bike = bike, Control = control, Animation = anim, Body = body, MainBody = mainBody,
                Rider = rider.Root, Sensor = sensor, Manager = gm, SavePoint = save,
            };
        });
        return rig!;
    }

    /// <summary>Holds the display speed for the next frame (the controller without wheels never overwrites it).</summary>
    public void Speed(float s) => Speed(s, s);

    /// <summary>The dial's speed and the controller's own figure (which the hand brake cuts) apart.</summary>
    public void Speed(float dial, float controllerFigure)
    {
        Control.DialSpeed = dial;
        Control.speed = controllerFigure;
    }
}
