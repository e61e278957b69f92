using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

// The popup keeps the name the scenes and the services refer to it by.
#pragma warning disable CS8981

/// <summary>A popup offering a video, with a radial countdown that closes it when it runs out (200 frames).</summary>
public sealed class watchvideo : Component
{
    public ButtonWidget[] AllButtons = [];
    public ImageWidget? RoundBar;
    public bool ispopupOpen;
    public float fillamount = 1f;
    public static watchvideo? Instance;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstRun()
    {
        for (int i = 0; i < AllButtons.Length; i++)
        {
            var b = AllButtons[i];
            if (b == null) continue;
            var own = b.Transform.LocalScale;
            b.Transform.LocalScale = new Vector3(0f, 0f, own.Z);
            Tween.Scale(b.SceneObject, own, TweenAxes.X | TweenAxes.Y).SetDuration(0.3f).SetDelay(0.2f * i).SetEase(Ease.Linear);
        }
    }

    public void ShowBar()
    {
        ispopupOpen = true;
        fillamount = 1f;
    }

    public void ShowVideo() => ispopupOpen = false;

    protected override void OnFrame()
    {
        if (!ispopupOpen) return;
        fillamount -= 0.005f;
        if (fillamount > 0f)
        {
            if (RoundBar != null) RoundBar.FillAmount = fillamount;
        }
        else CloseThePage();
    }

    public void CloseThePage() => SceneObject.SetActive(false);
}
