using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>A short shake of the element's scale when the pointer goes down on it.</summary>
public sealed class UIButtonClickAnimation : Component, IPointerListener
{
    public void OnPointerDown(in PointerEvent e) => Shake();

    /// <summary>Shakes as a press does (also used when a key presses the button).</summary>
    public void Shake() => Tween.ShakeScale(SceneObject, new Vector3(0.1f, 0.1f, 0f)).SetDuration(0.15f);
}
