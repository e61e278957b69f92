using RampRider.Engine;
using RampRider.Game;
using TextReader = RampRider.Game.Localization.TextReader;

namespace RampRider.Content;

/// <summary>
/// The text table is read by the services object of the first scene. A scene started straight from the command line
/// (<c>--scene</c>, <c>--level</c>) has none yet, so its builder asks for the table here and its texts still speak the
/// stored language.
/// </summary>
internal static class TextTable
{
    public static void EnsureRead()
    {
        if (TextReader.Instance != null) return;
        var texts = new SceneObject("Texts");
        var reader = texts.AddComponent<TextReader>();
        if (TextReader.Instance == null) reader.ReadNow();
        if (LanguageHandler.Instance == null) texts.AddComponent<LanguageHandler>();
    }
}
