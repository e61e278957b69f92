/*
 * Checks what a modal dialog does to the rest of the game: game time stops, input is withheld from
 * components, and presses reach only the dialog. Build makes a scene with a ride button, a dialog
 * on a higher canvas and a Reader component that records what the game can read. Open shows the
 * dialog with a callback that counts the dismissal and ends the modal. Tests then feed raw input
 * through TestEngine, step frames and compare the counters in Dialog and Reader. The last two
 * tests cover press and release edges that arrive between two frames.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;

namespace RampRider.Interface.Tests;

public class ModalTests
{
    /// <summary>Records what a game component reads each frame.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Counts frames that report the key going down, so one press the game can see adds exactly
        /// one.
        /// </summary>
        public int EscapesSeen;
        /// <summary>
        /// Grows by one per frame while W reads as held; a count that stands still means the game
        /// is cut off from the key.
        /// </summary>
        public int KeysHeld;
        /// <summary>
        /// Overwritten each frame, so a change to 0 also proves that OnFrame still runs.
        /// </summary>
        public float LastAxis;
        protected override void OnFrame()
        {
            if (GameInput.GetKeyDown(KeyCode.Escape)) EscapesSeen++;
            if (GameInput.GetKey(KeyCode.W)) KeysHeld++;
            LastAxis = GameInput.GetAxis("Vertical");
        }
    }

    /// <summary>
    /// Handles and counters shared between the scene's handlers and the test. Build fills the
    /// references inside Load, so they are valid only after it returns.
    /// </summary>
    private sealed class Dialog
    {
        public SceneObject Root = null!;
        public ButtonWidget Ride = null!, No = null!;
        public int RideClicks, NoClicks, Dismissed;
        public Reader Reader = null!;
    }

    private static Dialog Build(TestEngine e)
    {
        var d = new Dialog();
        e.Load(_ =>
        {
            var ride = WidgetFactory.Canvas("Ride");
            // A ride's button where the dialog's backdrop covers it, and a button of the dialog itself.
            d.Ride = WidgetFactory.Button(ride, "Btn_Ride", "", new Vector2(0.5f, 0.5f), new Vector2(-400, 0), new Vector2(200, 100), _ => d.RideClicks++);
            // The higher sort order puts the dialog's canvas above the ride's, and the backdrop
            // spans the whole 1280 × 720 canvas.
            var top = WidgetFactory.Canvas("Dialogs");
            top.SortOrder = 10;
            d.Root = WidgetFactory.Group(top, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720)).SceneObject;
            // Parented to the backdrop, so it belongs to the subtree passed to ShowModal and stays
            // clickable while the modal is open.
            d.No = WidgetFactory.Button(d.Root.GetComponent<LayoutRect>()!, "Btn_No", "No", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), _ => d.NoClicks++);
            d.Reader = new SceneObject("Reader").AddComponent<Reader>();
        });
        return d;
    }

    /// <summary>
    /// The dismiss callback ends the modal itself. Ending does not hide the dialog; a test that
    /// needs the ride uncovered deactivates Root as well.
    /// </summary>
    private static void Open(TestEngine e, Dialog d) =>
        InterfaceSystem.For(e.Runtime).ShowModal(d.Root, () => { d.Dismissed++; InterfaceSystem.For(e.Runtime).EndModal(d.Root); });

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the press and the release are
    /// seen in separate frames.
    /// </summary>
    private static void Tap(TestEngine e, KeyCode key)
    {
        e.Input.SetKey(key, true);
        e.Runtime.Step(1f / 60f);
        e.Input.SetKey(key, false);
        e.Runtime.Step(1f / 60f);
    }

    [Fact]
    public void A_modal_dialog_holds_game_time_and_the_game_reads_no_input_until_it_ends()
    {
        using var e = new TestEngine();
        var d = Build(e);
        e.Input.SetKey(KeyCode.W, true);
        e.Frames(30);
        Assert.True(d.Reader.LastAxis > 0.9f);
        Open(e, d);
        // Both clocks are noted because a modal must stop one and not the other: 60 frames add 1.0
        // s of unscaled time and no game time.
        double game = e.Runtime.Time.GameSeconds, real = e.Runtime.Time.UnscaledSeconds;
        int held = d.Reader.KeysHeld;
        e.Frames(60);
        Assert.Equal(game, e.Runtime.Time.GameSeconds);
        Assert.Equal(real + 1.0, e.Runtime.Time.UnscaledSeconds, 3);
        Assert.Equal(held, d.Reader.KeysHeld);
        // The axis stood above 0.9 before and W is still down, so this 0 was read by a component
        // that ran while its input was withheld.
        Assert.Equal(0f, d.Reader.LastAxis);
        // Nor fingers and mouse buttons: only the interface sees them, for the dialog.
        e.Input.SetPointer(new Vector2(100, 100), true);
        e.Frames(1);
        Assert.Equal(0, e.Input.TouchCount);
        Assert.False(e.Input.GetPointerButton(0));
        // Lifted before the modal ends, so that no pointer press carries over into the part below.
        e.Input.SetPointer(new Vector2(100, 100), false);

        InterfaceSystem.For(e.Runtime).EndModal(d.Root);
        e.Frames(30);
        Assert.Equal(game + 0.5, e.Runtime.Time.GameSeconds, 3);
        // W was never released, and the game must pick up the held key again without a new press.
        Assert.True(d.Reader.KeysHeld > held);
        Assert.True(d.Reader.LastAxis > 0.9f);
    }

    [Fact]
    public void Escape_on_an_open_dialog_dismisses_it_once_and_the_game_never_sees_that_press()
    {
        using var e = new TestEngine();
        var d = Build(e);
        Open(e, d);
        Tap(e, KeyCode.Escape);
        Assert.Equal(1, d.Dismissed);
        Assert.Null(InterfaceSystem.For(e.Runtime).Modal);
        // The press that closes the dialog must not reach the game either, even though the modal
        // has ended by the time Tap returns.
        Assert.Equal(0, d.Reader.EscapesSeen);
        // With no dialog open the game reads Escape again.
        Tap(e, KeyCode.Escape);
        Assert.Equal(1, d.Dismissed);
        Assert.Equal(1, d.Reader.EscapesSeen);
    }

    [Fact]
    public void Enter_or_a_gamepad_answers_the_dialog_and_the_press_goes_no_further()
    {
        using var e = new TestEngine();
        var d = Build(e);
        var ui = InterfaceSystem.For(e.Runtime);
        int confirmed = 0;
        // Both callbacks end the modal, so the dialog can be opened again for each of the three
        // ways to answer it.
        void OpenWithConfirm() => ui.ShowModal(d.Root, () => { d.Dismissed++; ui.EndModal(d.Root); }, () => { confirmed++; ui.EndModal(d.Root); });

        OpenWithConfirm();
        Tap(e, KeyCode.Enter);
        Assert.Equal((1, 0), (confirmed, d.Dismissed));

        // The gamepad's B dismisses; the game does not see that press as its own back button afterwards.
        OpenWithConfirm();
        bool gameSawCancel = false;
        e.Input.SetGamepadButton(InterfaceSystem.CancelButton, true);
        e.Runtime.Step(1f / 60f);
        // Read straight after the press frame and before the release, when a press passed on to
        // the game would show as a down edge.
        gameSawCancel |= e.Input.GetButtonDown(InterfaceSystem.CancelButton);
        e.Input.SetGamepadButton(InterfaceSystem.CancelButton, false);
        e.Runtime.Step(1f / 60f);
        Assert.Equal((1, 1), (confirmed, d.Dismissed));
        Assert.False(gameSawCancel);

        OpenWithConfirm();
        e.Input.SetGamepadButton(InterfaceSystem.SubmitButton, true);
        e.Frames(1);
        e.Input.SetGamepadButton(InterfaceSystem.SubmitButton, false);
        e.Frames(1);
        // Enter gave the first confirmation and the gamepad's submit button the second.
        Assert.Equal(2, confirmed);
        Assert.Null(ui.Modal);
    }

    [Fact]
    public void Only_the_dialog_takes_presses_while_it_is_open()
    {
        using var e = new TestEngine();
        var d = Build(e);
        // The ride button's centre: 640 - 400 = 240 across, at mid height. The dialog's own button
        // sits at (640, 360).
        var rideButton = new Vector2(240, 360);
        Open(e, d);
        e.Click(rideButton);
        e.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (d.RideClicks, d.NoClicks));
        InterfaceSystem.For(e.Runtime).EndModal(d.Root);
        // The backdrop still lies over the ride button after EndModal, so it is deactivated before
        // the last click.
        d.Root.SetActive(false);
        e.Click(rideButton);
        Assert.Equal(1, d.RideClicks);
    }

    [Fact]
    public void A_held_press_on_the_ride_is_let_go_when_a_dialog_opens()
    {
        using var e = new TestEngine();
        var d = Build(e);
        int released = 0;
        d.Ride.Released += () => released++;
        e.Input.SetPointer(new Vector2(240, 360), true);
        e.Frames(2);
        Assert.True(d.Ride.IsPressed);
        Open(e, d);
        // No frame runs after Open, so the release must be raised by ShowModal itself. Otherwise a
        // held control would stay pressed behind the dialog.
        Assert.Equal(1, released);
        Assert.False(d.Ride.IsPressed);
    }

    [Fact]
    public void A_dialog_destroyed_without_ending_does_not_leave_the_game_frozen()
    {
        using var e = new TestEngine();
        var d = Build(e);
        Open(e, d);
        SceneObject.Destroy(d.Root);
        // EndModal is never called here; these frames give the interface the chance to notice that
        // the modal's root is gone. The clock is read only afterwards, and six frames must then
        // add 0.1 s.
        e.Frames(2);
        double game = e.Runtime.Time.GameSeconds;
        e.Frames(6);
        Assert.Equal(game + 0.1, e.Runtime.Time.GameSeconds, 3);
        Assert.False(e.Input.Captured);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks_and_reports_the_key()
    {
        using var e = new TestEngine();
        var d = Build(e);
        InterfaceSystem.For(e.Runtime).ShowModal(d.Root, () => { });
        // Both edges reach the engine before one frame runs, as a quick click on a slow frame does.
        e.Input.SetPointer(new Vector2(640, 360), true);
        e.Input.SetPointer(new Vector2(640, 360), false);
        e.Frames(1);
        Assert.Equal(1, d.NoClicks);
        InterfaceSystem.For(e.Runtime).EndModal(d.Root);

        e.Input.SetKey(KeyCode.Space, true);
        e.Input.SetKey(KeyCode.Space, false);
        e.Frames(1);
        // Both edges are reported in the same frame while the key reads as not held, because its
        // final state is up.
        Assert.True(e.Input.GetKeyDown(KeyCode.Space) && e.Input.GetKeyUp(KeyCode.Space));
        Assert.False(e.Input.GetKey(KeyCode.Space));
        e.Frames(1);
        // Edges last a single frame; the next one must report neither.
        Assert.False(e.Input.GetKeyDown(KeyCode.Space) || e.Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Letting_go_and_pressing_again_between_frames_ends_one_touch_and_begins_another()
    {
        using var e = new TestEngine();
        e.Load(_ => { });
        var i = e.Input;
        i.SetPointer(new Vector2(10, 10), true);
        e.Frames(1);
        i.SetPointer(new Vector2(10, 10), false);
        i.SetPointer(new Vector2(10, 10), true);
        e.Frames(1);
        // Order matters: the old touch ends before the new one begins, and both appear in one
        // frame's list.
        Assert.Equal([TouchPhase.Ended, TouchPhase.Began], Enumerable.Range(0, i.TouchCount).Select(k => i.GetTouch(k).Phase));
        // The mouse button reports up and down together and also reads as held, since the last
        // event was a press.
        Assert.True(i.GetPointerButtonDown(0) && i.GetPointerButtonUp(0) && i.GetPointerButton(0));
    }
}
