using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Content.Replay;

/// <summary>How a level's best time reads: minutes, seconds and hundredths.</summary>
public static class BestTime
{
    /// <summary>The stored best time of <paramref name="level"/> in seconds, or null before it is first finished.</summary>
    public static float? Of(int level) => OfKey(MyGamePrefs.BestTime(level));

    /// <summary>The best time stored under a level's preference key (<see cref="MyGamePrefs.BestTime"/>).</summary>
    internal static float? OfKey(string key)
    {
        float s = Prefs.GetFloat(key);
        return s > 0f && float.IsFinite(s) ? s : null;
    }

    public static string Format(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}

/// <summary>On the level-complete page: the level's best time, or "new best" with the time when this ride beat it.</summary>
public sealed class BestTimeLabel : Component
{
    public TextLabel? Label;
    public int Level;
    private string _shown = "";
    // What the shown text was made of: the page shows for seconds at a time, and a frame that would make the same
    // text again makes none (it made two strings a frame).
    private string? _madeFromWord;
    private float _madeFromSeconds;
    private int _keyLevel = int.MinValue;
    private string _key = "";

    protected override void OnFrame()
    {
        if (Label == null) return;
        var tape = ReplayTape.For(GameRuntime.CurrentOrNull);
        string? word = null;
        float seconds = 0f;
        if (tape?.LastRecorded is { Completed: true } ride && ride.Level == Level && tape.LastWasNewBest)
        {
            word = Word("New Best");
            seconds = (float)ride.RideSeconds;
        }
        else if (BestTime.OfKey(KeyFor(Level)) is float best)
        {
            word = Word("Best");
            seconds = best;
        }
        if (ReferenceEquals(word, _madeFromWord) && BitConverter.SingleToInt32Bits(seconds) == BitConverter.SingleToInt32Bits(_madeFromSeconds)) return;
        _madeFromWord = word;
        _madeFromSeconds = seconds;
        string text = word == null ? "" : word + "  " + BestTime.Format(seconds);
        if (text == _shown) return;
        _shown = text;
        Label.Text = text;
    }

    private string KeyFor(int level)
    {
        if (level != _keyLevel)
        {
            _keyLevel = level;
            _key = MyGamePrefs.BestTime(level);
        }
        return _key;
    }

    // Before the text table is read (a ride started straight from the command line) the English key stands in.
    private static string Word(string key) => LanguageHandler.GetText(key) is { Length: > 0 } t ? t : key;
}
