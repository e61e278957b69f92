using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The sound on/off toggle: switches the master volume between 0 and 1 and shows the state on its button.
/// The choice lives in memory for the whole run, across scenes; every start of the game begins with sound on.
/// </summary>
public sealed class Sound_Pref : Component
{
    public static bool Sound = true;

    static Sound_Pref() => ClassState.ResetWhenEngineEnds(static () => Sound = true);

    public ImageWidget? Sound_Btn;
    public Sprite? Sound_Off;
    public Sprite? Sound_On;
    public TextLabel? Text_Status;

    protected override void OnFirstRun()
    {
        if (Sound) Apply(on: true);
        else Apply(on: false);
    }

    public void Btn_SoundClick()
    {
        Sound_Manager._instance?.PlayButton();
        // The picture decides: every toggle shows the picture of the stored choice from its first run.
        bool showsOn = Sound_Btn != null ? Sound_Btn.Sprite == Sound_On : Sound;
        if (showsOn)
        {
            Log.Info("----Sound Off");
            Apply(on: false);
        }
        else
        {
            Log.Info("----Sound On");
            Apply(on: true);
        }
    }

    private void Apply(bool on)
    {
        AudioListener.Volume = on ? 1f : 0f;
        if (Text_Status != null) Text_Status.Text = LanguageHandler.GetTextOrKey(on ? "Sound On" : "Sound Off");
        if (Sound_Btn != null) Sound_Btn.Sprite = on ? Sound_On : Sound_Off;
        Sound = on;
    }
}
