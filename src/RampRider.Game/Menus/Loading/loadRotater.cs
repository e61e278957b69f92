using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

// The spinner keeps the name the loading screens refer to it by.
#pragma warning disable CS8981

/// <summary>A spinning loading indicator with a "Loading." text whose dots count up every half second.</summary>
public sealed class loadRotater : Component
{
    public Widget? bg;
    public TextLabel? loadingTxt;

    private string _word = "Loading";

    protected override void OnCreated()
    {
        if (loadingTxt != null)
        {
            _word = LanguageHandler.GetText("Loading");
            loadingTxt.Text = _word + ".";
            CallRepeating(nameof(loadingprogress), 1f, 0.5f);
        }
        if (bg != null)
        {
            float own = bg.Alpha;
            bg.Alpha = 0f;
            var target = bg;
            Tween.Value(bg.SceneObject, 0f, own, a => target.Alpha = a).SetDuration(2f).SetDelay(1f);
        }
    }

    // A fixed turn per frame, as the indicator has always spun.
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, -3f));

    public void loadingprogress()
    {
        if (loadingTxt == null) return;
        var text = loadingTxt.Text + ".";
        // Three dots at most after the word, in every language ("Loading..." is ten characters).
        if (text.Length > _word.Length + 3) text = _word + ".";
        loadingTxt.Text = text;
    }
}
