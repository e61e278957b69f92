using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Keeps a 3D text in the chosen language.</summary>
public sealed class UITextObserver3D : Observer
{
    public WorldText? textHolder;

    public override void OnLanguageChanged(string value)
    {
        textHolder ??= GetComponent<WorldText>();
        if (textHolder != null) textHolder.Text = value;
    }
}
