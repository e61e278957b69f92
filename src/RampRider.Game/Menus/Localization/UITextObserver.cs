using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Keeps the interface text on its object (or, failing that, its 3D text) in the chosen language.</summary>
public sealed class UITextObserver : Observer
{
    public TextLabel? textHolder;

    public override void OnLanguageChanged(string value)
    {
        textHolder = GetComponent<TextLabel>();
        if (textHolder != null) textHolder.Text = value;
        else if (GetComponent<WorldText>() is { } world) world.Text = value;
    }
}
