using System.Globalization;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Host.Plugins;

/// <summary>
/// Where the desktop ad network shows its ads, above every canvas of the game: a full-window interstitial whose
/// close button appears after a few seconds, a reward video with a visible countdown (closing it early pays
/// nothing), and a banner strip. While a full-window ad is up it is modal: the game takes no input, its time
/// stands still and its sound is paused; all three come back however the ad ends (its button, the back key,
/// the overlay going away). One full-window ad at a time.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above the game's canvases, below the native pop-ups (toasts and alerts stay readable).</summary>
    public const int CanvasOrder = 29000;

    public const string CloseButtonName = "Btn_AdClose";
    public const string BannerName = "AdBanner";

    private SceneObject _full = null!;
    private ImageWidget _picture = null!;
    private TextLabel _headline = null!;
    private TextLabel _countdown = null!;
    private ImageWidget _progress = null!;
    private SceneObject _progressBar = null!;
    private ButtonWidget _close = null!;
    private TextLabel _closeText = null!;
    private SceneObject _banner = null!;
    private ImageWidget _bannerPicture = null!;
    private TextLabel _bannerText = null!;

    private AdKind _kind;
    private double _shownAt;
    private float _seconds;
    private bool _earned;
    private bool _audioWasPaused;
    private Action? _onEarned;
    private Action<bool>? _onClosed;

    private enum AdKind { None, Interstitial, Video }

    public static AdOverlay Create()
    {
        var root = new SceneObject("AdOverlay");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Build();
        root.KeepAcrossLoads();
        return overlay;
    }

    /// <summary>Closes full-window ads by itself as soon as they can be closed with their full outcome (no one at the window).</summary>
    public bool AutoClose { get; set; }

    public bool IsShowing => _kind != AdKind.None;
    public bool IsVideo => _kind == AdKind.Video;
    public bool CanClose => _kind == AdKind.Video || (_kind == AdKind.Interstitial && _close.SceneObject.ActiveSelf);
    public bool IsBannerShown => _banner.ActiveSelf;
    public string CountdownText => _countdown.SceneObject.ActiveSelf ? _countdown.Text : "";

    private void Build()
    {
        // The banner comes first, so a full-window ad draws over it.
        _banner = new SceneObject(BannerName, Transform);
        _banner.AddComponent<LayoutRect>();
        var bannerBack = _banner.AddComponent<ImageWidget>();
        bannerBack.Color = new Color(0.05f, 0.05f, 0.08f, 0.95f);
        var bannerPictureObj = new SceneObject("AdBannerPicture", _banner.Transform);
        bannerPictureObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One, 4f, 4f, 4f, 4f);
        _bannerPicture = bannerPictureObj.AddComponent<ImageWidget>();
        _bannerPicture.PreserveAspect = true;
        _bannerPicture.RaycastTarget = false;
        _bannerText = WidgetFactory.Label(bannerBack, "AdBannerText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 70f), 30f, TextAlignment.Center, Color.White, outline: true);
        _bannerText.ShrinkToFit = true;
        var tag = WidgetFactory.Panel(bannerBack, "AdBannerBadge", new Vector2(0f, 1f), Vector2.Zero, new Vector2(40f, 22f), new Color(1f, 0.8f, 0.2f, 1f), 4f, false);
        tag.Rect.Pivot = new Vector2(0f, 1f);
        tag.RaycastTarget = false;
        WidgetFactory.Caption(tag, "AD", 16f, new Color(0.1f, 0.1f, 0.1f));

        _full = new SceneObject("AdFullWindow", Transform);
        _full.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var back = _full.AddComponent<ImageWidget>();
        back.Color = new Color(0.03f, 0.03f, 0.05f, 1f);

        var pictureObj = new SceneObject("AdPicture", _full.Transform);
        pictureObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One, 60f, 90f, 60f, 70f);
        _picture = pictureObj.AddComponent<ImageWidget>();
        _picture.PreserveAspect = true;
        _picture.CornerRadius = 18f;

        _headline = WidgetFactory.Label(back, "AdHeadline", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(900f, 200f), 64f, TextAlignment.Center, Color.White, outline: true);
        _headline.ShrinkToFit = true;

        var badge = WidgetFactory.Panel(back, "AdBadge", new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(92f, 44f), new Color(1f, 0.8f, 0.2f, 1f), 10f, false);
        badge.Rect.Pivot = new Vector2(0f, 1f);
        badge.RaycastTarget = false;
        WidgetFactory.Caption(badge, "AD", 28f, new Color(0.1f, 0.1f, 0.1f));

        var chip = WidgetFactory.Panel(back, "AdCountdown", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(420f, 52f), new Color(0f, 0f, 0f, 0.7f), 26f, false);
        chip.Rect.Pivot = new Vector2(0.5f, 1f);
        chip.RaycastTarget = false;
        _countdown = WidgetFactory.Caption(chip, "", 30f, Color.White);
        _countdown.SceneObject.SetActive(true);

        var bar = WidgetFactory.Panel(back, "AdProgress", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(1100f, 14f), new Color(1f, 1f, 1f, 0.2f), 7f, false);
        bar.RaycastTarget = false;
        _progressBar = bar.SceneObject;
        var fillObj = new SceneObject("AdProgressFill", bar.Transform);
        fillObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        _progress = fillObj.AddComponent<ImageWidget>();
        _progress.Color = new Color(1f, 0.8f, 0.2f, 1f);
        _progress.CornerRadius = 7f;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;

        _close = WidgetFactory.Button(back, CloseButtonName, "CLOSE", new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(300f, 60f), null, 28f, new Color(1f, 1f, 1f, 0.92f));
        _close.Rect.Pivot = new Vector2(1f, 1f);
        ((ImageWidget)_close.TargetImage!).CornerRadius = 30f;
        _closeText = _close.SceneObject.GetComponentInChildren<TextLabel>(true)!;
        _closeText.Color = new Color(0.1f, 0.1f, 0.12f);
        _closeText.Wrap = false;
        _closeText.ShrinkToFit = true;
        _close.OnClick(() => Close());

        _full.SetActive(false);
        _banner.SetActive(false);
    }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs once it is closed.</summary>
    public bool ShowInterstitial(AdCreative creative, float closeDelay, Action onClosed)
    {
        if (IsShowing) return false;
        Open(AdKind.Interstitial, creative, closeDelay);
        _onEarned = null;
        _onClosed = _ => onClosed();
        _progressBar.SetActive(false);
        _close.SceneObject.SetActive(false);
        _closeText.Text = "CLOSE  X";
        UpdateCountdown();
        return true;
    }

    /// <summary>
    /// Shows a reward video of <paramref name="seconds"/>: <paramref name="onEarned"/> runs when it has played to
    /// the end, <paramref name="onClosed"/> when it is closed (true if it had been earned by then).
    /// </summary>
    public bool ShowVideo(AdCreative creative, float seconds, Action onEarned, Action<bool> onClosed)
    {
        if (IsShowing) return false;
        Open(AdKind.Video, creative, seconds);
        _onEarned = onEarned;
        _onClosed = onClosed;
        _progressBar.SetActive(true);
        _close.SceneObject.SetActive(true);
        _closeText.Text = "SKIP (NO REWARD)";
        UpdateCountdown();
        return true;
    }

    private void Open(AdKind kind, AdCreative creative, float seconds)
    {
        _kind = kind;
        _earned = false;
        _seconds = Math.Max(0f, seconds);
        _shownAt = GameRuntime.Current.Time.UnscaledSeconds;
        _picture.Sprite = creative.Sprite;
        _headline.Text = creative.Headline;
        _full.SetActive(true);
        var mixer = AudioMixer.For(GameRuntime.Current);
        _audioWasPaused = mixer.ListenerPaused;
        mixer.ListenerPaused = true;
        InterfaceSystem.For(GameRuntime.Current).ShowModal(_full, OnBackKey);
    }

    private void OnBackKey()
    {
        if (CanClose) Close();
    }

    /// <summary>Closes the full-window ad (its close button; the back key; a test): an unfinished video pays nothing.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        if (_kind == AdKind.Interstitial && !_close.SceneObject.ActiveSelf) return;
        End();
    }

    /// <summary>Puts the game back as it was and reports the close; safe to call however the ad ends.</summary>
    private void End()
    {
        if (!IsShowing) return;
        bool earned = _earned;
        var closed = _onClosed;
        _kind = AdKind.None;
        _onClosed = null;
        _onEarned = null;
        _full.SetActive(false);
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime != null)
        {
            InterfaceSystem.For(runtime).EndModal(_full);
            AudioMixer.For(runtime).ListenerPaused = _audioWasPaused;
        }
        closed?.Invoke(earned);
    }

    public void ShowBanner(AdCreative creative, bool top)
    {
        var rect = _banner.GetComponent<LayoutRect>()!;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        rect.SetAnchored(anchor, Vector2.Zero, new Vector2(608f, 75f), anchor);
        _bannerPicture.Sprite = creative.Sprite;
        _bannerText.Text = creative.Headline;
        _banner.SetActive(true);
    }

    public void SetBannerVisible(bool visible)
    {
        if (_bannerPicture.Sprite == null && _bannerText.Text.Length == 0) return;
        _banner.SetActive(visible);
    }

    protected override void OnFrame()
    {
        if (!IsShowing) return;
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        double elapsed = GameRuntime.Current.Time.UnscaledSeconds - _shownAt;
        float left = (float)Math.Max(0.0, _seconds - elapsed);
        int whole = (int)MathF.Ceiling(left);
        if (_kind == AdKind.Interstitial)
        {
            if (left > 0f)
            {
                _countdown.Text = "You can close this ad in " + whole.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                _countdown.Text = "Advertisement";
                _close.SceneObject.SetActive(true);
                if (AutoClose) Close();
            }
            return;
        }
        _progress.FillAmount = _seconds <= 0f ? 1f : (float)Math.Clamp(elapsed / _seconds, 0.0, 1.0);
        if (left > 0f)
        {
            _countdown.Text = "Reward in " + whole.ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }
        if (!_earned)
        {
            _earned = true;
            _countdown.Text = "Reward earned!";
            _closeText.Text = "CLOSE  X";
            var earned = _onEarned;
            _onEarned = null;
            earned?.Invoke();
        }
        if (AutoClose) Close();
    }

    protected override void OnDestroyed() => End();

    protected override void OnQuit() => End();
}

/// <summary>What an ad shows: a picture (served by the publisher, or the packed one) and, for the packed one, a headline over it.</summary>
public sealed record AdCreative(Sprite? Sprite, string Headline);
