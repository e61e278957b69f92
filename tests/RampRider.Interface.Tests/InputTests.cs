/*
 * Checks how raw key, gamepad and pointer states become axes, buttons, key edges and touches. A
 * test sets the raw state on the engine's input and then advances frames, because the values it
 * asserts are those seen after a frame. Edges such as a press or a release belong to a single
 * frame, while held state lasts until it changes. A separate test maps locale codes to language
 * names.
 */
using System.Numerics;
using RampRider.Engine.Input;

namespace RampRider.Interface.Tests;

public class InputTests
{
    [Fact]
    public void Horizontal_axis_rises_and_falls_smoothly_and_snaps_through_zero()
    {
        using var e = new TestEngine();
        e.Load(_ => { });
        var i = e.Input;
        i.SetKey(KeyCode.RightArrow, true);
        e.Frames(10);  // 1/6 s at 3 per second
        Assert.Equal(0.5f, i.GetAxis("Horizontal"), 2);
        // The raw axis has no ramp and is at full value as soon as the key is down.
        Assert.Equal(1f, i.GetAxisRaw("Horizontal"));
        // 40 frames at 3 per second would give 2, so the result also shows the limit at 1.
        e.Frames(30);
        Assert.Equal(1f, i.GetAxis("Horizontal"), 3);

        i.SetKey(KeyCode.RightArrow, false);
        i.SetKey(KeyCode.A, true);     // the other way: through 0 at once
        e.Frames(1);
        // One frame from zero gives -3/60 = -0.05. Without the snap the axis would still be near
        // 0.95.
        Assert.InRange(i.GetAxis("Horizontal"), -0.06f, -0.04f);
        i.SetKey(KeyCode.A, false);
        e.Frames(60);
        // The return must stop at exactly 0, without swinging to the other side.
        Assert.Equal(0f, i.GetAxis("Horizontal"));
    }

    [Fact]
    public void Gamepad_stick_beyond_the_dead_zone_overrides_keys()
    {
        using var e = new TestEngine();
        e.Load(_ => { });
        e.Input.SetKey(KeyCode.UpArrow, true);
        // The stick points against the held key, so the sign of the result tells which one won.
        // Its value applies after one frame, without a ramp.
        e.Input.SetGamepadAxis("Vertical", -0.7f);
        e.Frames(1);
        Assert.Equal(-0.7f, e.Input.GetAxis("Vertical"), 3);
        e.Input.SetGamepadAxis("Vertical", 0.1f); // inside the dead zone: keys again
        // The key is still held, so the axis now needs time to climb back to 1.
        e.Frames(40);
        Assert.Equal(1f, e.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Keys_and_buttons_report_press_hold_and_release_once()
    {
        using var e = new TestEngine();
        e.Load(_ => { });
        var i = e.Input;
        i.SetKey(KeyCode.Space, true);
        e.Frames(1);
        Assert.True(i.GetKeyDown(KeyCode.Space) && i.GetButtonDown("Jump") && i.GetButton("Jump"));
        // A name built at run time is another string object than the one the button was made with.
        Assert.True(i.GetButtonDown(new string("Jump".AsSpan())));
        e.Frames(1);
        // The press was reported in the previous frame and must not repeat while the key stays
        // down.
        Assert.False(i.GetKeyDown(KeyCode.Space) || i.GetButtonDown("Jump"));
        Assert.True(i.GetKey(KeyCode.Space));
        i.SetKey(KeyCode.Space, false);
        e.Frames(1);
        Assert.True(i.GetKeyUp(KeyCode.Space) && i.GetButtonUp("Jump"));
        Assert.False(i.GetButton("Jump"));
        // Unknown names give neutral answers instead of an exception.
        Assert.False(i.GetButton("NoSuchButton"));
        Assert.Equal(0f, i.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void Every_key_reports_its_own_edges_through_a_long_run_of_presses_taps_and_idle_frames()
    {
        // A model of one key per frame: pressed if it went down since the last frame, released if it went up
        // (a tap between frames does both), held as it is now; checked for a handful of keys over many frames.
        using var e = new TestEngine();
        e.Load(_ => { });
        var i = e.Input;
        // A fixed seed repeats the same key sequence, so a failing frame number can be reproduced.
        var rng = new Random(7);
        KeyCode[] keys = [KeyCode.A, KeyCode.Space, KeyCode.LeftArrow, KeyCode.F5, KeyCode.KeypadPeriod];
        // raw is the state last sent to the engine; held is the state as of the previous frame.
        var raw = new bool[keys.Length];
        var held = new bool[keys.Length];
        for (int frame = 0; frame < 600; frame++)
        {
            var wentDown = new bool[keys.Length];
            var wentUp = new bool[keys.Length];
            // Long idle stretches, then bursts of changes.
            int changes = frame % 50 < 30 ? 0 : rng.Next(0, 4);
            for (int c = 0; c < changes; c++)
            {
                // The same key can be drawn twice in one frame, which produces taps and quick
                // re-presses between frames.
                int k = rng.Next(keys.Length);
                raw[k] = !raw[k];
                if (raw[k]) wentDown[k] = true; else wentUp[k] = true;
                i.SetKey(keys[k], raw[k]);
            }
            e.Frames(1);
            for (int k = 0; k < keys.Length; k++)
            {
                // A tap leaves raw and held both false, so only wentDown shows that the press took
                // place.
                bool down = (raw[k] && !held[k]) || wentDown[k];
                // For that same tap wentUp and wentDown are both set, so the release is reported
                // in the same frame as the press.
                bool up = (!raw[k] && held[k]) || (wentUp[k] && (held[k] || wentDown[k]));
                // Updated after both edges, since they compare against the previous frame's state.
                held[k] = raw[k];
                Assert.True((i.GetKey(keys[k]), i.GetKeyDown(keys[k]), i.GetKeyUp(keys[k])) == (held[k], down, up), $"{keys[k]} in frame {frame}");
            }
        }
    }

    [Fact]
    public void Mouse_acts_as_touch_zero_with_phases()
    {
        using var e = new TestEngine();
        e.Load(_ => { });
        var i = e.Input;
        var phases = new List<TouchPhase>();
        // Moves the pointer, runs one frame and notes the phase if there is a touch. A frame
        // without a touch adds nothing.
        void Frame(Vector2 p, bool down)
        {
            i.SetPointer(p, down);
            e.Frames(1);
            if (i.TouchCount > 0) phases.Add(i.GetTouch(0).Phase);
        }
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(30, 10), true);
        // The release is still reported for one frame as Ended; the touch is gone in the next, so
        // five frames give four phases.
        Frame(new(30, 10), false);
        Frame(new(30, 10), false);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, i.TouchCount);
    }

    /// <summary>
    /// The language part before the underscore or hyphen decides, and the region is ignored. The
    /// plain C locale, an empty text and an unknown code fall back to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("el_GR", "Greek")]
    [InlineData("ru", "Russian")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("C", "English")]
    [InlineData("", "English")]
    [InlineData("xx_YY", "English")]
    public void Locale_codes_map_to_language_names(string locale, string name) =>
        Assert.Equal(name, SystemLanguages.FromLocale(locale));
}
