/*
 * Rides a complete bike from RideRig and checks what its effects do: brake light, engine and nitro
 * sounds, flames, wheel dust and skid marks. Each test builds a rig, brings it to the state it
 * needs with RideUpTo or RunUntil, changes the scripted input and then runs some frames, because
 * lights, volumes and emission ease towards their targets. A frame is 0.02 s, so 60 frames are 1.2
 * s. RideUpTo leaves the throttle fully open, which later steps rely on.
 */
using RampRider.Content.Rider;
using RampRider.Content.Sounds;
using RampRider.Game;

namespace RampRider.Bike.Tests.Effects;

public sealed class BikeEffectsTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Brake_light_glows_at_a_standstill_and_fades_once_riding()
    {
        var rig = RideRig.Build(_engine);
        var lamp = rig.Bike.bikeLights.brakeLights[0];
        // Build has already run 30 frames, so the lamp has had 0.6 s to brighten.
        Assert.True(lamp.Intensity > 7f, $"standing: {lamp.Intensity}");
        rig.RideUpTo(_engine, 20f);
        _engine.Frames(60);
        Assert.True(lamp.Intensity < 0.5f, $"riding: {lamp.Intensity}");
        rig.Input.Vertical = -1f;               // braking
        _engine.Frames(15);
        Assert.True(lamp.Intensity > 6f, $"braking: {lamp.Intensity}");
    }

    [Fact]
    public void Engine_layers_idle_at_rest_and_the_high_layer_takes_over_with_pitch_under_throttle()
    {
        var rig = RideRig.Build(_engine);
        var s = rig.Bike.bikeSounds;
        // All three layers play at once, and only their volumes decide which is heard.
        Assert.True(s.IdleEngine!.IsPlaying && s.LowEngine!.IsPlaying && s.HighEngine!.IsPlaying);
        Assert.Equal(1f, s.IdleEngine.Volume, 2);
        Assert.Equal(0.5f, s.LowEngine.Volume, 2);
        Assert.Equal(0f, s.HighEngine.Volume, 2);

        rig.Input.Vertical = 1f;
        _engine.Runtime.RunUntil(() => rig.Bike.currentGear >= 1 && rig.Bike.motorRPM > 2500f, 600, 0.02f);
        _engine.Frames(15);
        Assert.True(s.HighEngine.Volume > 0.8f, $"high {s.HighEngine.Volume}");
        Assert.True(s.LowEngine.Volume < 0.2f, $"low {s.LowEngine.Volume}");
        Assert.Equal(rig.Bike.Pitch, s.HighEngine.Pitch, 3);
        Assert.True(rig.Bike.Pitch > 1.2f);
        // Pitch rises by 1 for every 3300 revs: 700 revs give 1.2 and 4000 give 2.2, with the
        // result held between 1 and 10.
        float expected = Math.Clamp((rig.Bike.motorRPM - 700f) / 3300f + 1.2f, 1f, 10f);
        Assert.Equal(expected, rig.Bike.Pitch, 1);
    }

    [Fact]
    public void Gear_changes_click()
    {
        var rig = RideRig.Build(_engine);
        rig.Input.Vertical = 1f;
        Assert.True(_engine.Runtime.RunUntil(() => rig.Bike.currentGear == 1, 100, 0.02f));
        Assert.Same(BikeSoundSet.Shared.GearClick, rig.Bike.bikeSounds.switchGear!.Clip);
        Assert.True(rig.Bike.bikeSounds.switchGear.IsPlaying);
    }

    [Fact]
    public void Boost_plays_the_nitro_and_lights_the_flames_then_both_die_away()
    {
        var rig = RideRig.Build(_engine);
        Assert.True(rig.RideUpTo(_engine, 45f), "never reached speed 45");
        // Boost engages only from second gear, which speed 45 alone does not guarantee. A timeout
        // here shows up in the shifting check below.
        _engine.Runtime.RunUntil(() => rig.Bike.currentGear >= 2, 300, 0.02f);
        rig.Input.Boost = true;
        // Half a second for the nitro volume and the flame emission to climb.
        _engine.Frames(25);
        var nitro = rig.Bike.bikeSounds.nitro!;
        var flame = rig.Bike.bikeParticles.shiftParticle1!;
        Assert.True(rig.Bike.shifting);
        Assert.True(nitro.IsPlaying);
        Assert.True(nitro.Volume > 0.9f, $"nitro {nitro.Volume}");
        Assert.True(flame.EmissionRate > 40f, $"flame {flame.EmissionRate}");
        Assert.True(rig.Bike.powerShift < 100f);

        rig.Input.Boost = false;
        _engine.Frames(60);                     // 1.2 s: the sound fades at 2 per second of steps, twice a step
        Assert.False(nitro.IsPlaying);
        Assert.Equal(0f, nitro.Volume);
        Assert.True(flame.EmissionRate < 1f);
    }

    [Fact]
    public void Rolling_on_dirt_raises_dust_at_half_volume_and_asphalt_does_not()
    {
        var dirt = RideRig.Build(_engine, bikeIndex: 1, onDirt: true);
        dirt.RideUpTo(_engine, 30f);
        _engine.Frames(10);
        for (int w = 0; w < 2; w++)
        {
            Assert.True(dirt.Dust(w)!.EmissionEnabled, $"wheel {w} raises no dust");
            // Compared exactly, because rolling dust uses a fixed volume, unlike the skid, whose
            // volume follows speed.
            Assert.Equal(0.5f, dirt.DustSound(w)!.Volume);
            Assert.True(dirt.DustSound(w)!.IsPlaying);
            Assert.Same(BikeSoundSet.Shared.DirtRoll, dirt.DustSound(w)!.Clip);
            Assert.Equal(BikeRigging.DirtDust, dirt.Dust(w)!.StartColor);
            Assert.Equal("WheelParticle", dirt.Bike.Particle[w]!.Name);
        }
    }

    [Fact]
    public void Asphalt_raises_no_rolling_dust()
    {
        var street = RideRig.Build(_engine, bikeIndex: 1);
        street.RideUpTo(_engine, 30f);
        _engine.Frames(10);
        for (int w = 0; w < 2; w++)
        {
            Assert.False(street.Dust(w)!.EmissionEnabled);
            Assert.Equal(BikeRigging.StreetSmoke, street.Dust(w)!.StartColor);
            // A small remainder is allowed, so the test does not depend on the volume reaching
            // exactly zero.
            Assert.True(street.DustSound(w)!.Volume < 0.05f);
        }
    }

    [Fact]
    public void Hand_brake_on_dirt_skids_the_rear_wheel_louder_with_speed_and_leaves_the_front_as_it_was()
    {
        var rig = RideRig.Build(_engine, bikeIndex: 0, onDirt: true);
        // The hand brake takes 80 off the display speed of every step it is held (bike 0), and the skid needs
        // what is left to stay above 1: it shows only from well above 80.
        Assert.True(rig.RideUpTo(_engine, 100f), $"bike 0 reached only {rig.Bike.speed}");
        _engine.Frames(5);
        // The front wheel is compared with its own state from before the brake, since the hand
        // brake with open throttle should not touch its dust, whatever that was.
        bool frontBefore = rig.Dust(0)!.EmissionEnabled;
        float frontVolume = rig.DustSound(0)!.Volume;
        rig.Input.Jump = true;                  // hand brake, throttle still open
        _engine.Frames(3);
        var rear = rig.DustSound(1)!;
        Assert.Same(BikeSoundSet.Shared.DirtSkid, rear.Clip);
        Assert.True(rig.Dust(1)!.EmissionEnabled);
        // Volume is speed / 60 capped at 1, so a remaining speed of 20 gives 0.33 and anything
        // from 60 up gives full volume.
        Assert.Equal(Math.Clamp(rig.Bike.speed / 60f, 0f, 1f), rear.Volume, 2);
        Assert.Equal(frontBefore, rig.Dust(0)!.EmissionEnabled);
        Assert.Equal(frontVolume, rig.DustSound(0)!.Volume);
    }

    [Fact]
    public void Without_a_dust_template_there_is_no_dust_but_skid_marks_still_follow_ground_contact()
    {
        var rig = RideRig.Build(_engine, dustTemplate: false);
        rig.RideUpTo(_engine, 20f);
        Assert.Null(rig.Bike.Particle[0]);
        Assert.Null(rig.Bike.Particle[1]);
        // The skid-mark component sits on the wheel collider and not on the dust object, so it
        // exists even when Particle is null.
        var rear = rig.Bike.wheels[1].collider.GetComponent<WheelSkidmarks>();
        Assert.NotNull(rear);
        Assert.True(rear.Enabled);
    }

    [Fact]
    public void A_power_slide_lays_skid_marks_and_the_strip_ends_when_the_grip_returns()
    {
        var rig = RideRig.Build(_engine, bikeIndex: 2);
        // Speed has to be built up first, because the hand brake starts slowing the bike as soon
        // as it is held.
        rig.RideUpTo(_engine, 70f);
        rig.Input.Jump = true;                  // brake with the throttle open: the rear lets go
        rig.Input.Horizontal = 1f;
        _engine.Frames(60);
        Assert.True(rig.Marks.numMarks > 5, $"only {rig.Marks.numMarks} sections");
        // The quads are read one frame after the sections were counted, which gives the mesh time
        // to take them in.
        _engine.Frames(1);
        Assert.True(rig.Marks.QuadCount > 0);
        var rear = rig.Bike.wheels[1].collider.GetComponent<WheelSkidmarks>()!;
        rig.Input.Jump = false;
        rig.Input.Horizontal = 0f;
        rig.Input.Vertical = 0f;
        // -1 means there is no previous section to join, so the strip has ended. The wait allows
        // up to 6 s, and the assert below reports the value if that was not enough.
        _engine.Runtime.RunUntil(() => rear.lastSkidmark == -1, 300, 0.02f);
        Assert.Equal(-1, rear.lastSkidmark);
    }
}
