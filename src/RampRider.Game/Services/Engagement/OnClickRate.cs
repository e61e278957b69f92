using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>A star of the rating pop-up: its button tells the pop-up which star it is.</summary>
public sealed class OnClickRate : Component
{
    public ButtonWidget? button;

    protected override void OnCreated()
    {
        button = GetComponent<ButtonWidget>();
        button?.OnClick(() => RatePopUp_Quillon.Instance?.StarClicked(SceneObject));
    }
}
