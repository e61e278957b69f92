/*
 * Checks the path of a toast message from the facade: to the pop-up of the first scene, else to
 * the native bridge, else nowhere. It also covers the translation of reward messages, the timing
 * of the slide, the loading dialog and the rule that one pop-up serves all scenes. The constructor
 * starts the scene offline for each test, so the facade and the pop-up exist before the test body
 * runs.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class ToastTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public ToastTests()
    {
        _w.Start(online: false);
        _w.Step(); // the first scene is built and its components have run once
    }

    public void Dispose() => _w.Dispose();

    private string ToastText => _w.Facade.toastPopUp!.GetComponentInChildren<TextLabel>(true)!.Text;

    /// <summary>
    /// Reward messages are split into amount and item and rebuilt in the chosen language: index 13
    /// puts the coin amount last, index 3 keeps the key amount first. An exclamation mark at the
    /// end does not prevent the match. Text that fits no pattern, and empty text, passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, "500 Coins Added Successfully", "500 Coins Added Successfully")]
    [InlineData(1, "500 Coins Added Successfully", "500 Monedas añadidas")]
    [InlineData(13, "500 Coins Added Successfully", "Добавлено монет: 500")]
    [InlineData(13, "1000 Coins Added Successfully", "Добавлено монет: 1000")]
    [InlineData(3, "3 Keys Added Successfully", "3 Schlüssel hinzugefügt")]
    [InlineData(13, "2 Wings Added Successfully", "2 Крылья добавлены")]
    [InlineData(2, "7 Scorebooster Added Successfully!", "7 Boosts de score ajoutés")]
    [InlineData(5, "Congratulations you got 500 Coins..", "Congratulations you got 500 Coins..")]
    [InlineData(0, "", "")]
    public void The_toast_text_puts_the_amount_where_the_language_wants_it(int language, string message, string shown)
    {
        // The scene is already running, so the language must be read when the toast is shown and
        // not kept from start-up.
        _w.Runtime.Preferences.SetInt("LanguageIndex", language);
        _w.Facade.ShowToast(message);
        Assert.Equal(shown, ToastText);
        // The pop-up and the bridge are alternatives; using both would show the message twice.
        Assert.Empty(_w.Native.CallsOf("showMessage"));
    }

    [Fact]
    public void The_pop_up_slides_in_after_half_a_second_and_out_after_two()
    {
        var rect = _w.Facade.toastPopUp!.GetComponent<LayoutRect>()!;
        float start = rect.AnchoredPosition.Y;
        _w.Facade.ShowToast("hello");

        _w.Step(25); // 0.42 s: still waiting
        // An exact comparison, because the pop-up must not have begun to move.
        Assert.Equal(start, rect.AnchoredPosition.Y);
        _w.Step(45); // 1.17 s: shown
        Assert.Equal(ToastPopupScript.ShownY, rect.AnchoredPosition.Y, 1);
        // The three steps add up: 25 + 45 + 90 = 160 frames since ShowToast, which is 2.67
        // seconds.
        _w.Step(90); // 2.67 s: gone again
        Assert.Equal(ToastPopupScript.HiddenY, rect.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Without_the_pop_up_the_toast_goes_to_the_native_bridge_and_without_either_nowhere()
    {
        // Clearing the facade's reference is what sends the message to the bridge; the pop-up
        // object itself still exists.
        _w.Facade.toastPopUp = null;
        _w.Facade.ShowToast("5 Keys Added Successfully");
        var call = Assert.Single(_w.Native.CallsOf("showMessage"));
        Assert.Equal("5 Keys Added Successfully", call.Args[0]);

        SceneObject.Destroy(QuillonLibHandler_Quillon.Instance);
        // Gives the engine a frame to complete the destruction before the facade is used again.
        _w.Step();
        using var log = new LogCapture();
        _w.Facade.ShowToast("anything");
        _w.Facade.ShowLoading();
        _w.Facade.DismissLoading();
        // Still the one call from before the bridge was destroyed; the later calls must be dropped
        // without an error in the log.
        Assert.Single(_w.Native.CallsOf("showMessage"));
        Assert.Empty(_w.Native.CallsOf("showLoading"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_loading_dialog_calls_go_to_the_bridge()
    {
        _w.Facade.ShowLoading();
        _w.Facade.DismissLoading();
        Assert.Equal(new object?[] { "Loading", "Wait" }, _w.Native.CallsOf("showLoading").Single().Args);
        Assert.Single(_w.Native.CallsOf("dismissLoading"));
    }

    [Fact]
    public void A_second_pop_up_from_a_later_scene_removes_itself_and_the_first_serves_on()
    {
        var first = ToastPopupScript.Instance;
        var canvas = new SceneObject("LaterToastCanvas");
        // Placed under a canvas, because the duplicate has to take its whole canvas with it and
        // not leave an empty one behind.
        new SceneObject("LaterToast", canvas.Transform).AddComponent<ToastPopupScript>();
        _w.Step();

        Assert.True(canvas.IsDestroyed);
        Assert.Same(first, ToastPopupScript.Instance);
        // The surviving pop-up sits in the Kept scene, so it is still there when a later scene
        // brings its own.
        Assert.Same(_w.Runtime.Scenes.Kept, first!.SceneObject.Scene);
    }
}
