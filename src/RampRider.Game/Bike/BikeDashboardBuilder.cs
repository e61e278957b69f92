/*
 * Assembles the riding interface in code as a tree of scene objects under one canvas, and returns
 * the parts that change during the ride. Build lays out the dial, the speed panel and the touch
 * controls in turn, using three private helpers that each create a child object, its widget and
 * its layout rectangle. The needle, nitro bar, speed and gear text go out in a BikeUIClass, since
 * nothing here updates them afterwards. Button events go the other way, calling the current
 * BikeCamera instance with one value on press and a neutral one on release.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Builds the ride's dashboard and on-screen controls: a round tachometer with its needle and red zone, the gear
/// in a disc at its centre, the speed in large numbers with the nitro bar under it, and the touch controls
/// (throttle and back pedal, hand brake, boost, steering left and right) wired to the camera's relay operations.
/// </summary>
public static class BikeDashboardBuilder
{
    /// <summary>
    /// The alpha of 0.78 lets the track show through the dial and the speed panel, which both use
    /// this colour as their backing.
    /// </summary>
    public static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.78f);
    public static readonly Color Accent = Color.FromHex(0xFFB020);
    public static readonly Color Boost = Color.FromHex(0x38C8FF);
    public static readonly Color Danger = Color.FromHex(0xE83A2F);

    /// <summary>
    /// Side of the square dial in canvas units. Tick radii, needle length, the speed panel's offset
    /// and the height of the pedal row are computed from it, but the gear disc and the text sizes
    /// are fixed numbers and need checking by hand if it changes.
    /// </summary>
    private const float DialSize = 230f;

    /// <summary>Builds the dashboard; <paramref name="touchControls"/> shows the on-screen driving controls.</summary>
    public static BikeDashboard Build(bool touchControls, string name = "BikeUI")
    {
        var canvasObj = new SceneObject(name);
        canvasObj.AddComponent<Canvas>().SortOrder = 1;

        // ---- tachometer, bottom right ------------------------------------------------
        var dial = Image(canvasObj, "Tachometer", new Vector2(1, 0), new Vector2(-40, 30), new Vector2(DialSize, DialSize), Panel, new Vector2(1, 0));
        // A radius of half the side turns the square image into a circle.
        dial.CornerRadius = DialSize / 2f;
        dial.Shadow = true;
        var dialObj = dial.SceneObject;
        // A zero-size rectangle in the middle of the dial, so that its children's offsets are
        // measured straight from the point the needle turns about.
        var centre = new SceneObject("Centre", dialObj.Transform);
        var centreRect = centre.AddComponent<LayoutRect>();
        centreRect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));

        // Ticks every 500 revs; the needle's turn is 175 - revs / 20 degrees counter-clockwise from straight up.
        for (int rpm = 0; rpm <= 5500; rpm += 500)
        {
            bool major = rpm % 1000 == 0;
            // At 0 revs this gives 175 degrees, almost straight down; at 3500 it gives 0, straight
            // up; at 5500 it gives -100, just below the right-hand horizontal. Whatever turns the
            // needle has to use the same formula or it will not point at the ticks.
            float a = (175f - rpm / 20f) * MathX.Deg2Rad;
            // The sine is negated because a positive angle turns counter-clockwise, towards
            // negative x.
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            // The offset places the tick's middle: a major tick sits at 115 - 22 = 93 and is 22
            // long, so it spans 82 to 104, while a minor one at 97 spans 91 to 103. Both therefore
            // end near the same outer circle.
            var tick = Image(centre, "Tick", new Vector2(0.5f, 0.5f), dir * (DialSize * 0.5f - (major ? 22 : 18)),
                new Vector2(major ? 6 : 3, major ? 22 : 12), rpm >= 4500 ? Danger : Color.White, new Vector2(0.5f, 0.5f));
            // The same angle, back in degrees, lays the tick's long side along the radius.
            tick.Transform.LocalRotation = MathX.Euler(0, 0, a * MathX.Rad2Deg);
            if (major)
            {
                // Integer division gives the label in thousands, so 3000 becomes "3". At radius 67
                // it stays inside the inner end of the major ticks.
                var label = Text(centre, "TickLabel", (rpm / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    new Vector2(0.5f, 0.5f), dir * (DialSize * 0.5f - 48), new Vector2(30, 24), 20, rpm >= 4500 ? Danger : Color.White);
                label.Outline = false;
            }
        }
        var unit = Text(centre, "RpmUnit", "x1000 rpm", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(120, 18), 14, new Color(1, 1, 1, 0.7f));
        unit.Outline = false;

        // The pivot at the middle of the bottom edge sits on the dial's centre, so a rotation
        // swings the tip instead of spinning the needle about its own middle. Its length of 115 -
        // 16 = 99 reaches into the ring of ticks.
        var needle = Image(centre, "Needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(7, DialSize * 0.5f - 16), Accent, new Vector2(0.5f, 0f));
        needle.CornerRadius = 3f;
        // The starting pose reads 700 revs on this scale, as 175 - 700 / 20 = 140.
        needle.Transform.Rotation = MathX.Euler(0, 0, 140f);

        var hub = Image(centre, "GearDisc", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(76, 76), new Color(0.03f, 0.04f, 0.06f, 0.95f), new Vector2(0.5f, 0.5f));
        hub.CornerRadius = 38f;
        var gear = Text(hub.SceneObject, "GearText", "N", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(70, 64), 52, Color.White);

        // ---- speed and nitro, left of the dial --------------------------------------------
        var speedPanel = Image(canvasObj, "SpeedPanel", new Vector2(1, 0), new Vector2(-DialSize - 60, 40), new Vector2(220, 120), Panel, new Vector2(1, 0));
        speedPanel.CornerRadius = 18f;
        speedPanel.Shadow = true;
        // The number is right-aligned and ends 70 from the panel's right edge, where the unit's
        // box begins at 68, so extra digits grow to the left and never push into "km/h".
        var speed = Text(speedPanel.SceneObject, "SpeedText", "0", new Vector2(1f, 1f), new Vector2(-70, -8), new Vector2(140, 64), 60, Color.White, new Vector2(1f, 1f));
        speed.Alignment = TextAlignment.Right;
        var kmh = Text(speedPanel.SceneObject, "SpeedUnit", "km/h", new Vector2(1f, 1f), new Vector2(-12, -40), new Vector2(56, 24), 18, new Color(1, 1, 1, 0.75f), new Vector2(1f, 1f));
        kmh.Outline = false;
        var barBack = Image(speedPanel.SceneObject, "NitroBack", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(190, 20), new Color(0, 0, 0, 0.55f), new Vector2(0.5f, 0f));
        barBack.CornerRadius = 8f;
        // Two units smaller than its backing on each side, which leaves a dark rim. The horizontal
        // fill lets the bar be shortened by its fill amount without resizing the rectangle.
        var bar = Image(barBack.SceneObject, "NitroBar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(186, 16), Boost, new Vector2(0.5f, 0.5f));
        bar.FillMethod = FillMethod.Horizontal;
        bar.CornerRadius = 6f;
        var nitroLabel = Text(speedPanel.SceneObject, "NitroLabel", "NITRO", new Vector2(0f, 0f), new Vector2(16, 38), new Vector2(80, 18), 15, Boost, new Vector2(0f, 0f));
        nitroLabel.Alignment = TextAlignment.Left;
        nitroLabel.Outline = false;

        var widgets = new BikeUIClass { tachometerNeedle = needle, barShiftGUI = bar, speedText = speed, GearText = gear };

        // ---- touch controls ------------------------------------------------------------------
        var controls = new SceneObject("TouchControls", canvasObj.Transform);
        // Stretched over the whole canvas so that the buttons below can anchor to the screen's
        // corners through this parent.
        var controlsRect = controls.AddComponent<LayoutRect>();
        controlsRect.SetStretched(Vector2.Zero, Vector2.One);

        // The row starts at 230 + 60 = 290, which clears the dial's top edge at 260.
        var gas = Button(controls, "Btn_Accelerate", "GAS", new Vector2(1, 0), new Vector2(-40, DialSize + 60), new Vector2(130, 170), Accent);
        // The camera instance is read at each press and not captured here, so the dashboard can be
        // built before a camera exists; with none, a press does nothing. The release handler sends
        // the neutral value because nothing else here resets the input.
        gas.Pressed += () => BikeCamera._instance?.BikeAccelForward(1f);
        gas.Released += () => BikeCamera._instance?.BikeAccelForward(0f);
        var back = Button(controls, "Btn_Back", "BRAKE", new Vector2(1, 0), new Vector2(-190, DialSize + 60), new Vector2(120, 120), new Color(0.85f, 0.88f, 0.92f));
        // Backward drive is passed as a negative amount, unlike the throttle's positive one.
        back.Pressed += () => BikeCamera._instance?.BikeAccelBack(-1f);
        back.Released += () => BikeCamera._instance?.BikeAccelBack(0f);
        var hand = Button(controls, "Btn_HandBrake", "DRIFT", new Vector2(1, 0), new Vector2(-330, DialSize + 60), new Vector2(110, 80), new Color(0.85f, 0.88f, 0.92f));
        hand.Pressed += () => BikeCamera._instance?.BikeHandBrake(true);
        hand.Released += () => BikeCamera._instance?.BikeHandBrake(false);
        var boost = Button(controls, "Btn_Boost", "NITRO", new Vector2(1, 0), new Vector2(-330, DialSize + 150), new Vector2(110, 80), Boost);
        boost.Pressed += () => BikeCamera._instance?.BikeShift(true);
        boost.Released += () => BikeCamera._instance?.BikeShift(false);

        // Each steering button has a full-size group of its own, so it can be hidden without
        // touching the pedals.
        var left = new SceneObject("SteerLeft", controls.Transform);
        left.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var steerLeft = Button(left, "Btn_Left", "<", new Vector2(0, 0), new Vector2(40, 40), new Vector2(150, 150), new Color(0.85f, 0.88f, 0.92f));
        steerLeft.Pressed += () => BikeCamera._instance?.BikeSteer(-1f);
        steerLeft.Released += () => BikeCamera._instance?.BikeSteer(0f);
        var right = new SceneObject("SteerRight", controls.Transform);
        right.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var steerRight = Button(right, "Btn_Right", ">", new Vector2(0, 0), new Vector2(210, 40), new Vector2(150, 150), new Color(0.85f, 0.88f, 0.92f));
        steerRight.Pressed += () => BikeCamera._instance?.BikeSteer(1f);
        steerRight.Released += () => BikeCamera._instance?.BikeSteer(0f);

        // Done last, so one switch on the parent covers all the buttons. The controls are built
        // even when they start hidden, so they can be activated later.
        controls.SetActive(touchControls);
        return new BikeDashboard { Canvas = canvasObj, Widgets = widgets, Controls = controls, SteeringGroups = [left, right] };
    }

    private static ImageWidget Image(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Vector2 pivot)
    {
        var o = new SceneObject(name, parent.Transform);
        var img = o.AddComponent<ImageWidget>();
        img.Color = color;
        // Dials, ticks and panels are decoration and must not catch touches meant for something
        // else. Button creates its own image and so does not get this setting.
        img.RaycastTarget = false;
        o.AddComponent<LayoutRect>().SetAnchored(anchor, pos, size, pivot);
        return img;
    }

    /// <summary>
    /// The pivot is nullable because a Vector2 value cannot be a constant default; leaving it out
    /// centres the rectangle on its position. Outlines are on for all text made here, and callers
    /// switch them off where unwanted.
    /// </summary>
    private static TextLabel Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Outline = true;
        t.Wrap = false;
        o.AddComponent<LayoutRect>().SetAnchored(anchor, pos, size, pivot ?? new Vector2(0.5f, 0.5f));
        return t;
    }

    private static ButtonWidget Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        var img = o.AddComponent<ImageWidget>();
        img.Color = color.WithAlpha(0.85f);
        img.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        img.Shadow = true;
        // The anchor doubles as the pivot, so the position is the distance from a screen corner to
        // the same corner of the button.
        o.AddComponent<LayoutRect>().SetAnchored(anchor, pos, size, anchor);
        var button = o.AddComponent<ButtonWidget>();
        button.TargetImage = img;
        // A single character such as "<" is drawn as a large symbol at 64, and longer words at 26
        // so that they fit.
        var t = Text(o, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label.Length == 1 ? 64 : 26, new Color(0.08f, 0.1f, 0.14f));
        t.Outline = false;
        return button;
    }
}
