using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Shows the picture of the chosen language (one per language, in column order) on a sprite renderer.</summary>
public sealed class SpriteeObserver : Observer
{
    public SpriteRenderer? targetImg;
    public Sprite[] sourceSprites = [];

    public override void OnLanguageChanged(string value)
    {
        targetImg ??= GetComponent<SpriteRenderer>();
        int i = Prefs.GetInt(LanguageHandler.LanguageIndexKey);
        if (targetImg != null && (uint)i < (uint)sourceSprites.Length) targetImg.Sprite = sourceSprites[i];
    }
}
