using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>A countdown label on the course: minutes and seconds left, red in its last five seconds, stopping at 00:00.</summary>
public sealed class TimerScript : Component
{
    public static TimerScript? _instance;

    /// <summary>Seconds left; the starting value is a scene setting.</summary>
    public float mf_TimerTime;
    public TextLabel? TimerText;
    public int min;
    public int sec;
    public bool mb_UpdateTime;

    public static readonly Color WarningColor = Color.FromHex(0xE83A2F);

    private int _shown = -1;
    // The label's texts for every whole second of the countdown, made as it starts: one text a second made during
    // the ride was its only garbage.
    private string[] _texts = [];

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstRun()
    {
        mb_UpdateTime = true;
        int whole = Math.Max(0, (int)MathF.Ceiling(mf_TimerTime));
        if (whole > MaxCachedSeconds) return;
        _texts = new string[whole + 1];
        for (int i = 0; i <= whole; i++) _texts[i] = Format(i / 60, i % 60);
    }

    /// <summary>Countdowns up to this long have their texts made up front.</summary>
    public const int MaxCachedSeconds = 3600;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnFrame()
    {
        if (!mb_UpdateTime) return;
        mf_TimerTime -= Time.Delta;
        // A long last frame must not show a negative time before the clamp below.
        int whole = Math.Max(0, (int)MathF.Ceiling(mf_TimerTime));
        min = whole / 60;
        sec = whole % 60;
        // The label changes once a second; rebuilding its text only then keeps the frame free of garbage.
        if (whole != _shown && TimerText != null)
        {
            _shown = whole;
            TimerText.Text = whole < _texts.Length ? _texts[whole] : Format(min, sec);
        }
        if (mf_TimerTime <= 5f && TimerText != null)
        {
            TimerText.Color = WarningColor;
            TimerText.OutlineColor = Color.White;
        }
        if (mf_TimerTime <= 0f)
        {
            mf_TimerTime = 0f;
            Log.Info("---- Add LIFE Popup");
            mb_UpdateTime = false;
        }
    }

    /// <summary>Minutes and seconds, each with at least two digits, joined by ":" (01:05, 75:00).</summary>
    public static string Format(int minutes, int seconds) =>
        minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
