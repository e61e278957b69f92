/*
 * Covers two small parts of the camera code: a mirror object that turns away from its target, and
 * the key that switches a bike's police lights. Both are observed after running frames, except for
 * the last check, which calls the switch directly.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

public sealed class SmallCameraPiecesTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The expected facing is the offset minus the target's position, seen from a mirror at the
    /// origin: (0, 0, 10) - (0, 0, 5) points forward, and with no offset (3, 0, 0) gives left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, 0f, 0f, -1f)]    // target ahead: face back
    [InlineData(3f, 0f, 0f, 0f, 0f, 0f, -1f, 0f, 0f)]    // target to the right: face left
    [InlineData(0f, 0f, 5f, 0f, 0f, 10f, 0f, 0f, 1f)]    // the offset outweighs the target
    public void RearLookAt_faces_away_from_its_target(float ox, float oy, float oz, float tx, float ty, float tz, float fx, float fy, float fz)
    {
        RearLookAt? look = null;
        _engine.LoadScene(_ =>
        {
            var root = new SceneObject("Root");
            var target = new SceneObject("Target", root.Transform);
            target.Transform.LocalPosition = new Vector3(ox, oy, oz);
            var o = new SceneObject("Mirror", root.Transform);
            look = o.AddComponent<RearLookAt>();
            look.target = target;
            look.position = new Vector3(tx, ty, tz);
        });
        _engine.Frames(1);
        var f = look!.Transform.Forward;
        Assert.True(Vector3.Dot(f, new Vector3(fx, fy, fz)) > 0.999f, $"facing {f}");
    }

    [Fact]
    public void The_E_key_toggles_a_bikes_police_lights_and_a_bike_without_them_is_left_alone()
    {
        PoliceLights? lights = null;
        var rig = CameraRig.Build(_engine, extra: () => { });
        lights = rig.Bike.AddComponent<PoliceLights>();
        var input = InputState.For(_engine.Runtime);
        _engine.Frames(1);
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // Press and release each get a frame, so one round is one toggle.
            input.SetKey(KeyCode.E, true);
            _engine.Frames(1);
            input.SetKey(KeyCode.E, false);
            _engine.Frames(1);
            seen.Add((rig.Follow.PLValue, lights.activeLight));
        }
        Assert.Equal([(1, true), (0, false), (1, true)], seen);

        // The loop leaves the value at 1. Once the lights are gone the switch must keep it there,
        // where a toggle would give 0.
        SceneObject.Destroy(lights);
        _engine.Frames(1);
        rig.Follow.PoliceLightSwitch();
        Assert.Equal(1, rig.Follow.PLValue);
    }
}
