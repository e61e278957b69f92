/*
 * Keeps the mode only in the InputMode preference: creation seeds it, the first run displays it,
 * and each click rewrites it and redraws through Show.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>The control-mode toggle: switches the stored mode between tilt steering and the on-screen buttons, and shows the mode now stored.</summary>
public sealed class ControlHandler : Component
{
    public ImageWidget? Btn_Controls;
    public Sprite? Tilt_Off;
    public Sprite? Tilt_On;
    public TextLabel? Text_Status;

    protected override void OnCreated()
    {
        // Written only when the key is absent, so a mode chosen earlier survives.
        if (!Prefs.HasKey(MyGamePrefs.InputMode)) Prefs.SetInt(MyGamePrefs.InputMode, 2);
    }

    protected override void OnFirstRun() => Show(Prefs.GetInt(MyGamePrefs.InputMode) == 2);

    public void Btn_TiltClick()
    {
        Sound_Manager._instance?.PlayButton();
        // Any stored value but 2 counts as tilt: 2 becomes 1, while 1 or a stray 0 becomes 2.
        bool wasButtons = Prefs.GetInt(MyGamePrefs.InputMode) == 2;
        Prefs.SetInt(MyGamePrefs.InputMode, wasButtons ? 1 : 2);
        Show(!wasButtons);
    }

    private void Show(bool buttons)
    {
        if (Btn_Controls != null) Btn_Controls.Sprite = buttons ? Tilt_On : Tilt_Off;
        if (Text_Status != null) Text_Status.Text = LanguageHandler.GetTextOrKey(buttons ? "Buttons" : "Tilt");
    }
}
