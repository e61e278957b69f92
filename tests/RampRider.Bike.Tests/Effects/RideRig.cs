using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Rider;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Bike.Tests.Effects;

/// <summary>
/// One real bike with its rider and effects on flat ground: asphalt tagged "street" for x below 0 and dirt tagged
/// "dirt" for x above 0, both running along z, with the ride camera and the skid-mark renderer. On request a wall stands
/// 300 m ahead on the asphalt lane. The bike is driven through a scripted input; one frame is one physics step.
/// </summary>
public sealed class RideRig
{
    public required BikeBuilder.Parts Parts;
    public required BikeControl Bike;
    public required BikeAnimation Rider;
    public required RigidBody Body;
    public required Skidmarks Marks;
    public required BikeCamera Camera;
    public ScriptedBikeInput Input = new();

    public const float StreetX = -20f, DirtX = 20f;
    public static readonly Vector3 WallAt = new(StreetX, 1.5f, 300f);

    public static RideRig Build(TestEngine engine, int bikeIndex = 3, bool onDirt = false, bool dustTemplate = true, bool wall = false)
    {
        RideRig? rig = null;
        engine.Runtime.Preferences.SetInt(MyGamePrefs.SelectedBike, bikeIndex);
        engine.LoadScene(_ =>
        {
            var street = new SceneObject("Street") { Tag = "street" };
            street.Transform.Position = new Vector3(-50f, -0.5f, 2400f);
            street.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 5000f);
            var dirt = new SceneObject("Dirt") { Tag = "dirt" };
            dirt.Transform.Position = new Vector3(50f, -0.5f, 2400f);
            dirt.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 5000f);
            if (wall)
            {
                var w = new SceneObject("Wall");
                w.Transform.Position = WallAt;
                w.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
            }

            var def = BikeCatalog.All[bikeIndex];
            var kit = new ModelKit();
            var start = new Vector3(onDirt ? DirtX : StreetX, BikeBuilder.RootHeight + 0.02f, 0f);
            var parts = BikeBuilder.Build(def, kit, start, Quaternion.Identity);
            var anim = BikeRigging.Dress(parts, def);
            if (!dustTemplate) parts.Control.bikeParticles.brakeParticleTemplate = null;
            parts.Control.activeControl = true;

            var camObj = new SceneObject("Main Camera");
            var ride = RideRigBuilder.Build(camObj, null, touchControls: false);
            ride.Camera.target = parts.Root;
            rig = new RideRig
            {
                Parts = parts, Bike = parts.Control, Rider = anim, Body = parts.Root.GetComponent<RigidBody>()!,
                Marks = ride.Skidmarks, Camera = ride.Camera,
            };
        });
        rig!.Bike.Input = rig.Input;
        engine.Frames(30);                      // settle on the suspension
        return rig;
    }

    public ParticleSystem? Dust(int wheel) => Bike.Particle[wheel]?.GetComponent<ParticleSystem>();
    public Engine.Audio.AudioSource? DustSound(int wheel) => Bike.Particle[wheel]?.GetComponent<Engine.Audio.AudioSource>();

    /// <summary>Rides with the given inputs until the display speed passes <paramref name="speed"/> (or the frames run out).</summary>
    public bool RideUpTo(TestEngine engine, float speed, int maxFrames = 1500)
    {
        Input.Vertical = 1f;
        return engine.Runtime.RunUntil(() => Bike.speed >= speed, maxFrames, 0.02f);
    }
}
