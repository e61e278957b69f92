using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Sounds;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Rider;

/// <summary>
/// Puts the rider, the rider animation and the bike's effects on a built bike: the humanoid on the seat with
/// hands on the grips and feet on the pegs, the crash sensor, the engine layers and one-shot sounds, the brake
/// light, the nitro flames at the exhaust, the wheel-dust template and the two ground surfaces' sounds and colours.
/// </summary>
public static class BikeRigging
{
    public static readonly Color StreetSmoke = new(0.9f, 0.9f, 0.92f, 0.7f);
    public static readonly Color DirtDust = new(0.93f, 0.83f, 0.66f, 0.85f);

    /// <summary>Rider colours per bike: the jacket takes the bike's paint.</summary>
    public static RiderBuilder.Livery LiveryFor(BikeDefinition def) => def.Index switch
    {
        0 => new(def.Paint, Color.FromHex(0x2B2B30), Color.FromHex(0xF2F2F2)),
        1 => new(def.Paint, Color.White, Color.FromHex(0x1E3A6A)),
        2 => new(def.Paint, Color.FromHex(0x1E1E22), Color.FromHex(0xF2F2F2)),
        _ => new(Color.FromHex(0x1E1E22), def.Paint, def.Paint),
    };

    /// <summary>
    /// The fixed views the camera's C key cycles through after the follow view: places on the bike that ride with
    /// it (high chase, beside, ahead looking back, over the handlebar), under one holder after the bike's own children.
    /// </summary>
    public static void AddCameraViews(BikeBuilder.Parts parts, BikeDefinition def)
    {
        var holder = new SceneObject("CameraViews", parts.Root.Transform);
        float half = def.Wheelbase * 0.5f;
        SceneObject View(string name, Vector3 local, Vector3 euler)
        {
            var v = new SceneObject(name, holder.Transform);
            v.Transform.SetLocalPositionAndRotation(local, MathX.Euler(euler.X, euler.Y, euler.Z));
            return v;
        }
        var views = parts.Control.bikeSetting.cameraSwitchView;
        views.Clear();
        views.Add(View("ViewChase", new Vector3(0f, 3.4f, -8f), new Vector3(17f, 0f, 0f)));
        views.Add(View("ViewSide", new Vector3(-4.2f, 0.9f, 0.3f), new Vector3(6f, 90f, 0f)));
        views.Add(View("ViewFront", new Vector3(0.6f, 0.9f, half + 4.5f), new Vector3(8f, 188f, 0f)));
        views.Add(View("ViewBars", new Vector3(0f, 0.8f, half - 0.5f), new Vector3(12f, 0f, 0f)));
    }

    /// <summary>
    /// Builds one bike of a ride scene as every ride scene carries it: dressed with its rider and effects, ridden by
    /// the player, and inactive until the ride manager activates the chosen one.
    /// </summary>
    public static BikeBuilder.Parts BuildRideBike(BikeDefinition def, ModelKit kit, Vector3 position, Quaternion rotation)
    {
        var parts = BikeBuilder.Build(def, kit, position, rotation);
        Dress(parts, def);
        parts.Root.AddComponent<PlayerHandler>();
        parts.Control.activeControl = true;
        parts.Root.SetActive(false);
        return parts;
    }

    public static BikeAnimation Dress(BikeBuilder.Parts parts, BikeDefinition def)
    {
        var bike = parts.Control;
        var sounds = BikeSoundSet.Shared;

        // ---- the rider ----
        var seat = parts.Rider.Transform.LocalPosition + parts.RiderSeat.Transform.LocalPosition;
        var rider = RiderBuilder.Build(parts.MainBody.Transform, seat, LiveryFor(def));
        // The camera looks at the hips after a crash: the ragdoll moves the bones, not the rider's root.
        bike.bikeSetting.bikerMan = rider[Engine.Animation.HumanBone.Hips];

        AddCameraViews(parts, def);

        var crashSound = new SceneObject("CrashSound", parts.Sounds.Transform);
        var crashSource = crashSound.AddComponent<AudioSource>();
        crashSource.Clip = sounds.Crash;

        var anim = parts.Root.AddComponent<BikeAnimation>();
        anim.myBike = parts.Root;
        anim.player = rider.Root;
        anim.eventPoint = parts.EventPoint;
        anim.crashSound = crashSound;
        anim.ikActive = true;
        anim.IKPoints.leftHand = parts.HandLeft;
        anim.IKPoints.rightHand = parts.HandRight;
        anim.IKPoints.leftFoot = parts.FootLeft;
        anim.IKPoints.rightFoot = parts.FootRight;

        // ---- sounds ----
        var engine = parts.EngineSound;
        bike.bikeSounds.IdleEngine = Loop(engine, sounds.IdleEngine, 1f);
        bike.bikeSounds.LowEngine = Loop(engine, sounds.LowEngine, 0.5f);
        bike.bikeSounds.HighEngine = Loop(engine, sounds.HighEngine, 0f);
        bike.bikeSounds.lowCrash = OneShot(parts.Sounds, "LowCrash", sounds.Crash, 0.6f);
        bike.bikeSounds.switchGear = OneShot(parts.Sounds, "GearClick", sounds.GearClick, 0.8f);
        var nitro = OneShot(parts.Sounds, "Nitro", sounds.Nitro, 0f);
        nitro.Loop = true;
        bike.bikeSounds.nitro = nitro;

        // ---- brake light ----
        var lamp = parts.BrakeLightAnchor.AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Color = new Color(1f, 0.12f, 0.08f);
        // A short reach: the lamp glows on the tail and the ground just behind it, not across the road.
        lamp.Range = 1.3f;
        lamp.Intensity = 0f;
        bike.bikeLights.brakeLights = [lamp];

        // ---- nitro flames ----
        bike.bikeParticles.shiftParticle1 = Flame(parts.BoostAnchor1);
        bike.bikeParticles.shiftParticle2 = Flame(parts.BoostAnchor2);

        // ---- wheel dust: a template the effects copy per wheel on first ground contact ----
        var template = new SceneObject("WheelDustTemplate", parts.Sounds.Transform);
        var dust = template.AddComponent<ParticleSystem>();
        dust.EmissionEnabled = false;
        dust.EmissionRate = 70f;
        dust.MaxParticles = 200;
        dust.StartSize = 0.7f;
        dust.EndSizeFactor = 3.5f;
        dust.StartLifetime = 1.3f;
        dust.StartSpeed = 1.4f;
        dust.GravityModifier = -0.05f;
        dust.ConeAngle = 140f;
        dust.EmitRadius = 0.15f;
        dust.StartColor = StreetSmoke;
        template.SetActive(false);
        bike.bikeParticles.brakeParticleTemplate = template;

        // ---- ground surfaces: sounds and dust colours ----
        foreach (var g in bike.bikeSetting.hitGround)
        {
            bool dirt = g.grounded;
            g.groundSound = dirt ? sounds.DirtRoll : sounds.StreetRoll;
            g.brakeSound = dirt ? sounds.DirtSkid : sounds.StreetSkid;
            g.brakeColor = dirt ? DirtDust : StreetSmoke;
        }

        parts.Root.AddComponent<BikeEffects>();
        return anim;
    }

    private static AudioSource Loop(SceneObject on, AudioClip clip, float volume)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        s.PlayOnEnable = true;
        return s;
    }

    private static AudioSource OneShot(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var o = new SceneObject(name, parent.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        return s;
    }

    /// <summary>A short, bright, additive jet along the anchor's forward axis (out of the pipe).</summary>
    private static ParticleSystem Flame(SceneObject anchor)
    {
        var ps = anchor.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.MaxParticles = 120;
        ps.StartColor = new Color(0.35f, 0.7f, 1f, 0.9f);
        ps.StartSize = 0.42f;
        ps.EndSizeFactor = 1.8f;
        ps.StartLifetime = 0.16f;
        ps.StartSpeed = 6f;
        ps.ConeAngle = 12f;
        ps.Additive = true;
        return ps;
    }
}
