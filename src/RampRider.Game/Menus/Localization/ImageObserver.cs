using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Shows the picture of the chosen language (one per language, in column order) on an interface image.</summary>
public sealed class ImageObserver : Observer
{
    public ImageWidget? targetImg;
    public Sprite[] sourceSprites = [];

    public override void OnLanguageChanged(string value)
    {
        targetImg ??= GetComponent<ImageWidget>();
        int i = Prefs.GetInt(LanguageHandler.LanguageIndexKey);
        if (targetImg != null && (uint)i < (uint)sourceSprites.Length) targetImg.Sprite = sourceSprites[i];
    }
}
