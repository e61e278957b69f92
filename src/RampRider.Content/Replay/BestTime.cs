using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Content.Replay;

/// <summary>How a level's best time reads: minutes, seconds and hundredths.</summary>
public static class BestTime
{
    /// <summary>The stored best time of <paramref name="level"/> in seconds, or null before it is first finished.</summary>
    public static float? Of(int level)
    {
        float s = Prefs.GetFloat(MyGamePrefs.BestTime(level));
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

    protected override void OnFrame()
    {
        if (Label == null) return;
        var tape = ReplayTape.For(GameRuntime.CurrentOrNull);
        string text = "";
        if (tape?.LastRecorded is { Completed: true } ride && ride.Level == Level && tape.LastWasNewBest)
            text = Word("New Best") + "  " + BestTime.Format((float)ride.RideSeconds);
        else if (BestTime.Of(Level) is float best)
            text = Word("Best") + "  " + BestTime.Format(best);
        if (text == _shown) return;
        _shown = text;
        Label.Text = text;
    }

    // Before the text table is read (a ride started straight from the command line) the English key stands in.
    private static string Word(string key) => LanguageHandler.GetText(key) is { Length: > 0 } t ? t : key;
}
