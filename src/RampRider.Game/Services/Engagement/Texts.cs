namespace RampRider.Game;

/// <summary>The services' messages in the player's language.</summary>
internal static class Texts
{
    /// <summary>The key's text in the chosen language; the key itself (English) where the table has no text, so no message is ever blank.</summary>
    public static string Localised(string key)
    {
        var text = LanguageHandler.GetText(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }
}
