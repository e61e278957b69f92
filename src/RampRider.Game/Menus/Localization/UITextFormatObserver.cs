using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// Keeps a text that wraps one text-table entry (a number after "LEVEL", say) in the chosen language: the label shows
/// <see cref="format"/> with "{0}" replaced by the key's text, or by the key itself (its English) where the table has
/// none yet, as in a ride started straight from the command line before the table is read.
/// </summary>
public sealed class UITextFormatObserver : Observer
{
    public string format = "{0}";

    public override void OnLanguageChanged(string value)
    {
        if (GetComponent<TextLabel>() is { } label) label.Text = Format(format, value.Length > 0 ? value : key);
    }

    public static string Format(string format, string text) => format.Replace("{0}", text, StringComparison.Ordinal);
}
