/*
 * Pins the easing formulas and the interface animations that run on them. EaseCurveTests calls
 * Easing.Evaluate directly, with no engine. TweenHandlerTests builds widgets inside the Load
 * callback of a MenuEngine, reads the start state right after it, then triggers an animation and
 * advances frames before reading position, scale, opacity or fill. The handlers there use linear
 * easing, so values part of the way can be worked out by hand. The last test covers the countdown
 * of watchvideo, which is counted in frames.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class EaseCurveTests
{
    /// <summary>
    /// Expected values at t = 0.5, worked out from the formulas and not from the code under test.
    /// The power curves give 0.5 to the nth, so QuartIn is 0.0625, and each Out curve is 1 minus
    /// its In curve, so QuartOut is 0.9375. ExpoIn is 2^(10 * (0.5 - 1)) = 1/32. BackIn comes to
    /// about -0.088, below its start. The InOut curves are symmetric and cross at 0.5.
    /// </summary>
    public static TheoryData<Ease, float> Middles => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.QuadIn, 0.25f }, { Ease.QuadOut, 0.75f }, { Ease.QuadInOut, 0.5f },
        { Ease.CubicIn, 0.125f }, { Ease.CubicOut, 0.875f }, { Ease.CubicInOut, 0.5f },
        { Ease.QuartIn, 0.0625f }, { Ease.QuartOut, 0.9375f },
        { Ease.QuintIn, 0.03125f }, { Ease.QuintOut, 0.96875f },
        { Ease.SineIn, 1f - MathF.Cos(MathF.PI / 4f) }, { Ease.SineOut, MathF.Sin(MathF.PI / 4f) }, { Ease.SineInOut, 0.5f },
        { Ease.ExpoIn, 1f / 32f }, { Ease.ExpoOut, 1f - 1f / 32f }, { Ease.ExpoInOut, 0.5f },
        { Ease.CircIn, 1f - MathF.Sqrt(0.75f) }, { Ease.CircOut, MathF.Sqrt(0.75f) }, { Ease.CircInOut, 0.5f },
        { Ease.BounceOut, 0.765625f }, { Ease.BounceIn, 1f - 0.765625f }, { Ease.BounceInOut, 0.5f },
        { Ease.BackIn, 2.70158f * 0.125f - 1.70158f * 0.25f }, { Ease.BackOut, 1f - (2.70158f * 0.125f - 1.70158f * 0.25f) },
        { Ease.BackInOut, 0.5f }, { Ease.ElasticInOut, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Middles))]
    public void Curves_pass_through_their_middle_value(Ease ease, float atHalf) =>
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Every_curve_but_punch_starts_at_0_and_ends_at_1_and_punch_returns_to_the_start()
    {
        // Walks the enum itself, so a newly added curve is checked here without being listed.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            float end = ease == Ease.Punch ? 0f : 1f;
            // The plain exponential formula gives 2^-10, about 0.00098, at 0, which is outside
            // this tolerance, so such a curve has to meet its ends exactly.
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-4f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - end) < 1e-4f, $"{ease} at 1");
        }
        // Overshooting curves leave [0, 1] in between; the punch kicks out and wobbles.
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.ElasticOut, 0.1f) > 1f);
        Assert.True(Easing.Evaluate(Ease.Punch, 0.05f) > 0.3f);
    }
}

public class TweenHandlerTests
{
    /// <summary>
    /// Setup runs last, so a test can override the shared defaults of half a second and linear
    /// easing. The fields are set after AddComponent, so the handler must not take its start state
    /// from them while it is being added.
    /// </summary>
    private static (TweenHandler h, ImageWidget img) Element(Component parent, string name, TweenHandler.e_EffectType kind, Action<TweenHandler> setup)
    {
        var img = WidgetFactory.Panel(parent, name, new Vector2(0.5f, 0.5f), new Vector2(120, 40), new Vector2(100, 50));
        var h = img.SceneObject.AddComponent<TweenHandler>();
        h.m_EffectType = kind;
        h.mf_Time = 0.5f;
        h.effectType = Ease.Linear;
        setup(h);
        return (h, img);
    }

    [Fact]
    public void A_page_tweened_out_and_in_again_rests_where_its_elements_were_when_they_became_active()
    {
        using var e = new MenuEngine();
        TweenHandler left = null!, up = null!, grow = null!;
        PageAnimHandler page = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            var root = WidgetFactory.Group(canvas, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
            // The page handler is added before its elements exist, so it cannot collect them at
            // that moment.
            page = root.SceneObject.AddComponent<PageAnimHandler>();
            left = Element(root, "Left", TweenHandler.e_EffectType.Slide, h => h.m_SlideFrom = TweenHandler.e_SlideFrom.Left).h;
            up = Element(root, "Up", TweenHandler.e_EffectType.Slide, h => h.m_SlideFrom = TweenHandler.e_SlideFrom.Up).h;
            grow = Element(root, "Grow", TweenHandler.e_EffectType.Scale, _ => { }).h;
        });
        // Out state from the moment they became active.
        Assert.Equal(120f - 1000f, left.Transform.LocalPosition.X, 3);
        // The out position is the rest position shifted by 1000 along the slide's axis: 120 - 1000
        // = -880 for the left one, 40 + 1000 = 1040 for the upper one.
        Assert.Equal(40f + 1000f, up.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, grow.Transform.LocalScale.X);

        page.Call_TweenIn();
        e.Seconds(0.25f);
        float halfway = left.Transform.LocalPosition.X;
        // Half of the 0.5 s covers 500 of the 1000 units: -880 + 500 = -380. The margin of 100
        // either way is three frames of travel at 2000 units a second.
        Assert.InRange(halfway, 120f - 600f, 120f - 400f); // linear: about half of the way
        e.Seconds(0.4f);
        Assert.Equal(120f, left.Transform.LocalPosition.X, 3);
        Assert.Equal(40f, up.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(1, 1), new Vector2(grow.Transform.LocalScale.X, grow.Transform.LocalScale.Y));

        // Only 0.2 s is allowed here, so the way out must be shorter than the 0.5 s of the way in.
        page.Call_TweenOut();
        e.Seconds(0.2f);
        Assert.Equal(-1000f, left.Transform.LocalPosition.X, 3); // absolute, not relative to its rest
        Assert.Equal(1000f, up.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, grow.Transform.LocalScale.X, 4);

        // This time the slide starts from -1000 instead of -880 and must still end at 120. That
        // holds only if the rest position is remembered, not worked out again from where the
        // element now stands.
        page.Call_TweenIn();
        e.Seconds(0.6f);
        Assert.Equal(120f, left.Transform.LocalPosition.X, 3);
        Assert.Equal(40f, up.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_slide_from_no_side_stays_put_but_still_fades_and_switches_its_background()
    {
        using var e = new MenuEngine();
        TweenHandler h = null!;
        ImageWidget img = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            (h, img) = Element(canvas, "Still", TweenHandler.e_EffectType.Slide, x =>
            {
                x.m_SlideFrom = TweenHandler.e_SlideFrom.None;
                x.mb_WithAlphaFade = true;
                x.mb_isBG = true;
                x.mf_AlphaVal = 0.8f;
            });
        });
        Assert.Equal(new Vector3(120, 40, 0), h.Transform.LocalPosition);
        Assert.Equal(0f, img.Alpha);
        Assert.False(img.Enabled);

        h.Call_Anim();
        // No frame has run since the call: the background must be switched on at once, or the fade
        // in would not be seen.
        Assert.True(img.Enabled);
        e.Seconds(0.6f);
        Assert.Equal(new Vector3(120, 40, 0), h.Transform.LocalPosition);
        Assert.Equal(0.8f, img.Alpha, 3);

        h.Reverse_Anim();
        // Switching off is immediate as well, yet the opacity still has to run down to 0 over the
        // next frames while the image is disabled.
        Assert.False(img.Enabled);
        e.Seconds(0.6f);
        Assert.Equal(new Vector3(120, 40, 0), h.Transform.LocalPosition);
        Assert.Equal(0f, img.Alpha, 3);
    }

    [Fact]
    public void A_text_fade_of_half_a_second_takes_four_tenths_and_snaps_to_its_opacity()
    {
        using var e = new MenuEngine();
        TweenHandler h = null!;
        TextLabel text = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            text = WidgetFactory.Label(canvas, "Title", "Hello", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            h = text.SceneObject.AddComponent<TweenHandler>();
            h.m_EffectType = TweenHandler.e_EffectType.AlphaFade;
            h.mb_IsText = true;
            h.mf_Time = 0.5f;
            h.mf_AlphaVal = 0.9f;
            h.effectType = Ease.Linear;
        });
        Assert.Equal(0f, text.Alpha);
        h.Call_Anim();
        e.Frames(12); // 0.2 s: half of 0.4 s
        Assert.Equal(0.45f, text.Alpha, 1);
        // 25 frames lie past 0.4 s but short of 0.5 s. A fade that took the full half second would
        // only be at about 0.75 here.
        e.Frames(13);  // 0.417 s: done
        Assert.Equal(0.9f, text.Alpha, 4);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_0_and_an_image_fill_runs_on_after()
    {
        using var e = new MenuEngine();
        ImageWidget bar = null!;
        TweenHandler h = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            (h, bar) = Element(canvas, "Bar", TweenHandler.e_EffectType.ImageFill, x => x.mf_FillVal = 0.6f);
            bar.FillMethod = FillMethod.Horizontal;
        });
        Assert.Equal(0f, bar.FillAmount);
        h.Call_Anim();
        e.Frames(6);
        float before = bar.FillAmount;
        // Six frames are 0.1 s of 0.5 s, so the fill should be near 0.6 * 0.2 = 0.12.
        Assert.InRange(before, 0.01f, 0.3f);
        e.Runtime.Time.Scale = 0f;
        e.Frames(60);
        // Sixty frames would be more than enough to finish the tween, so exact equality shows that
        // it follows scaled time.
        Assert.Equal(before, bar.FillAmount);
        e.Runtime.Time.Scale = 1f;
        e.Seconds(0.6f);
        Assert.Equal(0.6f, bar.FillAmount, 4);
        h.Reverse_Anim();
        e.Seconds(0.6f);
        Assert.Equal(0f, bar.FillAmount, 4);
    }

    [Fact]
    public void The_watch_video_countdown_empties_in_200_frames_and_closes_its_popup()
    {
        using var e = new MenuEngine();
        watchvideo popup = null!;
        ImageWidget bar = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            var panel = WidgetFactory.Panel(canvas, "WatchVideo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            bar = WidgetFactory.Panel(panel, "RoundBar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            bar.FillMethod = FillMethod.Radial360;
            // The component sits on the panel, so the object it switches off at the end is the
            // whole popup, bar included.
            popup = panel.SceneObject.AddComponent<watchvideo>();
            popup.RoundBar = bar;
        });
        popup.ShowBar();
        e.Frames(100);
        // 100 of 200 frames leave half of the bar.
        Assert.Equal(0.5f, bar.FillAmount, 2);
        Assert.True(popup.SceneObject.ActiveSelf);
        // 100 + 101 = 201 frames, one past the end of the countdown, so the popup has had its turn
        // to close.
        e.Frames(101);
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
