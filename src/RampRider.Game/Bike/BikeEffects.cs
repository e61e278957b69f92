/*
 * Turns the bike's state into light, particle and sound levels, a little on each call, so that
 * most changes fade. Dust emitters are built when the bike's scene has loaded, or by WheelGrounded
 * if one is still missing. After that WheelGrounded, WheelAirborne and WheelSuspensionSet switch
 * each wheel's dust and skid marks, while BrakeLights, Boost and EngineSound act on the whole
 * bike. The per-wheel arrays share their index with the bike's wheels and Particle arrays.
 * EngineSound also writes Pitch, shiftTime and PitchDelay back to the bike and relies on them in
 * its next call.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The bike's lights, sounds and effects, driven from inside its controller's physics step: brake lights,
/// the nitro sound and exhaust particles, a dust-and-sound emitter per wheel that follows the ground surface
/// under the wheel, the skid-mark emitters, and the three-layer engine sound. Nothing here allocates after a
/// wheel's dust emitter has been created on its first ground contact.
/// </summary>
public sealed class BikeEffects : Component, IBikeEffects
{
    private const float BrakeLightGlow = 8f;
    private const float BoostParticleRate = 50f;

    /// <summary>
    /// The dust slots are filled together by CreateDust, along with the bike's Particle entry. The
    /// ground and air methods index them directly, so a wheel index there must be below 4.
    /// </summary>
    private readonly ParticleSystem?[] _dust = new ParticleSystem?[4];
    private readonly AudioSource?[] _dustAudio = new AudioSource?[4];
    // Emitters made with the scene wait for their wheel's first ground contact to be put where it then is.
    private readonly bool[] _dustPlaced = new bool[4];
    private readonly WheelSkidmarks?[] _skid = new WheelSkidmarks?[4];
    /// <summary>
    /// Held only while subscribed to SceneLoaded; null means there is nothing left to unsubscribe.
    /// </summary>
    private SceneDirector? _scenes;

    protected override void OnCreated()
    {
        _scenes = GameRuntime.Current.Scenes;
        _scenes.SceneLoaded += MakeDustReady;
    }

    protected override void OnDestroyed() => StopWaitingForLoad();

    private void StopWaitingForLoad()
    {
        // Runs once when the scene has loaded and again on destruction; the null check makes the
        // second call harmless.
        if (_scenes != null) _scenes.SceneLoaded -= MakeDustReady;
        _scenes = null;
    }

    /// <summary>
    /// The wheels' dust emitters are made when the bike's scene is built: made at the first ground contact, they
    /// cost the ride's first steps some half a millisecond.
    /// </summary>
    private void MakeDustReady(Scene scene)
    {
        // The event can report other scenes as well, so the subscription stays until the bike's
        // own scene arrives.
        if (scene != SceneObject.Scene) return;
        // Unsubscribing before the checks below means this runs only once for the bike's scene,
        // whichever way it returns.
        StopWaitingForLoad();
        var bike = GetComponent<BikeControl>();
        var template = bike?.bikeParticles.brakeParticleTemplate;
        if (bike == null || template == null || IsDestroyed) return;
        for (int i = 0; i < bike.wheels.Length && i < _dust.Length; i++)
        {
            // Skips wheels with no visual object, whose position CreateDust needs, and wheels that
            // already got an emitter from an earlier ground contact.
            if (bike.wheels[i]?.wheel == null || (bike.Particle[i] != null && _dust[i] != null)) continue;
            CreateDust(bike, i, template);
            // CreateDust marks the emitter as placed. That is undone here because the wheel may
            // still move before it first touches the ground, and WheelGrounded then puts the
            // emitter in the right spot.
            _dustPlaced[i] = false;
        }
    }

    /// <summary>Every brake light glows while braking, reversing or standing, and fades otherwise.</summary>
    public void BrakeLights(BikeControl bike)
    {
        float target = bike.accel < 0f || bike.speed < 1f ? BrakeLightGlow : 0f;
        var lights = bike.bikeLights.brakeLights;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            // Moves a tenth of the remaining way per call: from 0 towards 8 it goes 0.8, then
            // 1.52, so the light swells instead of snapping on.
            if (l != null) l.Intensity = MathX.Lerp(l.Intensity, target, 0.1f);
        }
    }

    public void Boost(BikeControl bike, bool boosting)
    {
        float dt = Time.FixedStep;
        var nitro = bike.bikeSounds.nitro;
        var p1 = bike.bikeParticles.shiftParticle1;
        var p2 = bike.bikeParticles.shiftParticle2;
        if (boosting)
        {
            if (nitro != null)
            {
                nitro.Volume = MathX.Lerp(nitro.Volume, 1f, dt * 10f);
                if (!nitro.IsPlaying) nitro.Play();
            }
            // With the nitro used up the particles fade out even while boost is held, though the
            // sound carries on.
            float rate = bike.powerShift > 0f ? BoostParticleRate : 0f;
            if (p1 != null) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, rate, dt * 10f);
            if (p2 != null) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, rate, dt * 10f);
        }
        else
        {
            if (nitro != null)
            {
                // A steady step is used here, not a Lerp, because it lands exactly on 0 and the
                // stop test below depends on that. From full volume the fade takes half a second.
                nitro.Volume = MathX.MoveTowards(nitro.Volume, 0f, dt * 2f);
                if (nitro.Volume <= 0f && nitro.IsPlaying) nitro.Stop();
            }
            if (p1 != null) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, 0f, dt * 10f);
            if (p2 != null) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, 0f, dt * 10f);
        }
    }

    public void WheelAirborne(BikeControl bike, int wheelIndex)
    {
        var skid = Skid(bike, wheelIndex);
        // WheelSuspensionSet is the counterpart that switches the skid marks on again.
        if (skid != null) skid.Enabled = false;
        var ps = _dust[wheelIndex];
        if (bike.Particle[wheelIndex] != null && ps != null) ps.EmissionEnabled = false;
    }

    public void WheelGrounded(BikeControl bike, int wheelIndex)
    {
        var template = bike.bikeParticles.brakeParticleTemplate;
        // Without a template no emitter can be made, so the wheel gets neither dust nor surface
        // sound.
        if (template == null) return;
        var wheel = bike.wheels[wheelIndex];
        if (!wheel.collider.GetGroundHit(out var hit)) return;

        // An emitter made here is placed at the wheel straight away; one made at scene load is
        // moved there once, on this first contact. Afterwards it travels with the bike as its
        // child.
        if (bike.Particle[wheelIndex] == null || _dust[wheelIndex] == null) CreateDust(bike, wheelIndex, template);
        else if (!_dustPlaced[wheelIndex])
        {
            _dustPlaced[wheelIndex] = true;
            bike.Particle[wheelIndex]!.Transform.SetPositionAndRotation(wheel.wheel.Transform.Position, Quaternion.Identity);
        }
        var ps = _dust[wheelIndex]!;
        var au = _dustAudio[wheelIndex]!;

        // The sign only tells the direction of the slide, which does not matter for the thresholds
        // below.
        float sideways = MathF.Abs(hit.SidewaysSlip);
        bool dust = false;
        string tag = hit.Collider != null ? hit.Collider.SceneObject.Tag : "";
        var surfaces = bike.bikeSetting.hitGround;
        // There is no early exit, so if several entries carry the same tag the last one decides
        // dust and colour. If none matches, dust stays false and the previous clip and colour
        // remain.
        for (int s = 0; s < surfaces.Length; s++)
        {
            var g = surfaces[s];
            if (g == null || !string.Equals(g.tag, tag, StringComparison.Ordinal)) continue;
            dust = g.grounded;
            // The braking clip is set at once, whereas the rolling clip is set only while the
            // source is not playing.
            if ((bike.brake || sideways > 0.5f) && bike.speed > 1f)
                au.Clip = g.brakeSound;
            else if (au.Clip != g.groundSound && !au.IsPlaying)
                au.Clip = g.groundSound;
            ps.StartColor = g.brakeColor;
        }

        // Rolling over a dusty surface gives steady dust at half volume. Braking or sliding is
        // handled next, with a slip limit of 0.6 against the 0.5 used for choosing the clip: at
        // slip 0.55 without braking, on a surface with no dust, the braking clip is picked but the
        // last branch still fades the sound.
        if (dust && bike.speed > 5f && !bike.brake)
        {
            ps.EmissionEnabled = true;
            au.Volume = 0.5f;
            if (!au.IsPlaying) au.Play();
        }
        else if ((bike.brake || sideways > 0.6f) && bike.speed > 1f)
        {
            // When braking or sliding without reverse input, only wheel 1 smokes and squeals; for
            // the others this branch leaves emission and volume as they were.
            if (bike.accel < 0f || wheelIndex == 1)
            {
                if (!au.IsPlaying) au.Play();
                ps.EmissionEnabled = true;
                // Loudness follows speed: 30 gives 0.5, and 60 or more gives full volume.
                au.Volume = Math.Clamp(bike.speed / 60f, 0f, 1f);
            }
        }
        else
        {
            ps.EmissionEnabled = false;
            au.Volume = MathX.Lerp(au.Volume, 0f, Time.FixedStep * 10f);
        }
    }

    public void WheelSuspensionSet(BikeControl bike, int wheelIndex)
    {
        var skid = Skid(bike, wheelIndex);
        if (skid != null) skid.Enabled = true;
    }

    /// <summary>The wheel's skid-mark emitter, looked up once it is there (twice a step otherwise).</summary>
    private WheelSkidmarks? Skid(BikeControl bike, int wheelIndex)
    {
        var col = bike.wheels[wheelIndex].collider;
        // Wheels beyond the cached slots are looked up afresh on each call instead of indexing
        // past the array.
        if (wheelIndex >= _skid.Length) return col.GetComponent<WheelSkidmarks>();
        return col.SceneObject.GetComponent(ref _skid[wheelIndex]);
    }

    public void EngineSound(BikeControl bike)
    {
        var set = bike.bikeSetting;
        var sounds = bike.bikeSounds;
        float span = set.shiftUpRPM - set.idleRPM;
        // Pitch is 1.2 at idle and 2.2 at the shift-up revs. With idle at 1000 and shift-up at
        // 5000, for example, 3000 revs give 0.5 + 1.2 = 1.7. Equal settings would divide by zero,
        // so they give 1.
        float pitch = span != 0f ? (bike.motorRPM - set.idleRPM) / span + 1.2f : 1f;
        // The finite check is needed because Clamp passes NaN through, and it would then reach the
        // audio sources.
        bike.Pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 1f, 10f);
        // Counts down by 0.1 per call and stops exactly at 0, which the equality test for pulling
        // relies on.
        bike.shiftTime = MathX.MoveTowards(bike.shiftTime, 0f, 0.1f);

        var idle = sounds.IdleEngine;
        var low = sounds.LowEngine;
        var high = sounds.HighEngine;
        // Comparing with exactly 1 works because the clamp returns that very value at its lower
        // end. Neutral or very low revs settle on the idle mix, and the method returns without
        // touching PitchDelay or the sources' pitch.
        if (bike.Pitch == 1f || bike.currentGear == 0)
        {
            if (idle != null) idle.Volume = MathX.Lerp(idle.Volume, 1f, 0.1f);
            if (low != null) low.Volume = MathX.Lerp(low.Volume, 0.5f, 0.1f);
            if (high != null) high.Volume = MathX.Lerp(high.Volume, 0f, 0.1f);
            return;
        }

        // The idle layer thins out as revs climb: its target is 0.6 at pitch 1.2 and reaches 0 at
        // 1.8.
        if (idle != null) idle.Volume = MathX.Lerp(idle.Volume, 1.8f - bike.Pitch, 0.1f);
        // Pulling means that the pitch has risen since the last stored value or the throttle is
        // open, and that no shift countdown is running. It crossfades from the low to the high
        // layer; during a shift the low layer takes over again.
        bool pulling = (bike.Pitch > bike.PitchDelay || bike.accel > 0f) && bike.shiftTime == 0f;
        if (low != null) low.Volume = MathX.Lerp(low.Volume, pulling ? 0f : 1f, 0.2f);
        if (high != null) high.Volume = MathX.Lerp(high.Volume, pulling ? 1f : 0f, 0.2f);
        if (high != null) high.Pitch = bike.Pitch;
        if (low != null) low.Pitch = bike.Pitch;
        // Stored last, as the comparison above needs the value from the earlier call.
        bike.PitchDelay = bike.Pitch;
    }

    public void GearChanged(BikeControl bike)
    {
        // The controller plays the click itself; nothing else follows a gear change.
    }

    private void CreateDust(BikeControl bike, int wheelIndex, SceneObject template)
    {
        var wheel = bike.wheels[wheelIndex].wheel;
        var obj = new SceneObject("WheelParticle");
        obj.Transform.SetPositionAndRotation(wheel.Transform.Position, Quaternion.Identity);
        obj.Transform.SetParent(bike.Transform, true);
        var ps = obj.AddComponent<ParticleSystem>();
        var source = template.GetComponentInChildren<ParticleSystem>(true);
        if (source != null) CopySettings(source, ps);
        // The emitter starts idle and silent. WheelGrounded turns it on and chooses the clip once
        // the surface is known.
        ps.EmissionEnabled = false;
        var au = obj.AddComponent<AudioSource>();
        au.Loop = true;
        au.Volume = 0f;
        bike.Particle[wheelIndex] = obj;
        _dust[wheelIndex] = ps;
        _dustAudio[wheelIndex] = au;
        _dustPlaced[wheelIndex] = true;
    }

    /// <summary>The template's particle look and motion, so every wheel's emitter is a copy of it.</summary>
    private static void CopySettings(ParticleSystem from, ParticleSystem to)
    {
        // The values are taken once, at creation, so later changes to the template do not reach
        // existing emitters. StartColor is only a starting value, since WheelGrounded replaces it
        // with the colour of a matching surface.
        to.MaxParticles = from.MaxParticles;
        to.EmissionRate = from.EmissionRate;
        to.StartColor = from.StartColor;
        to.StartSize = from.StartSize;
        to.EndSizeFactor = from.EndSizeFactor;
        to.StartLifetime = from.StartLifetime;
        to.StartSpeed = from.StartSpeed;
        to.GravityModifier = from.GravityModifier;
        to.ConeAngle = from.ConeAngle;
        to.EmitRadius = from.EmitRadius;
        to.FadeOut = from.FadeOut;
        to.Additive = from.Additive;
    }
}
