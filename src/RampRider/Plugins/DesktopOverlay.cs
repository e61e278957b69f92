using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's stand-in for the phone's native pop-ups, drawn in the window above everything: a toast line,
/// a loading panel, an alert with two buttons (and, for codes, a text field the keyboard types into); ads
/// have an overlay of their own. It lives for the whole run. The alert is
/// modal, as the phone's is: the ride behind it is dimmed and stands still and takes no input until it is
/// answered; Escape (the phone's back key) or a gamepad's B answers it with its negative button, Enter or A with
/// its positive one.
/// </summary>
public sealed class DesktopOverlay : Component
{
    public const float ToastSeconds = 2.5f;

    /// <summary>Above every canvas the game makes.</summary>
    public const int CanvasOrder = 30000;

    private TextLabel _toast = null!;
    private SceneObject _toastObject = null!;
    private SceneObject _loading = null!;
    private TextLabel _loadingText = null!;
    private SceneObject _alert = null!;
    private SceneObject _alertBackdrop = null!;
    private TextLabel _alertTitle = null!;
    private TextLabel _alertMessage = null!;
    private TextLabel _yesText = null!;
    private TextLabel _noText = null!;
    private SceneObject _field = null!;
    private TextLabel _fieldText = null!;
    private Action<bool, string>? _answer;
    private string _typed = "";

    /// <summary>The longest text the field takes.</summary>
    public const int MaxFieldLength = 32;

    /// <summary>Where typed characters come from (the window's keyboard); none without a window.</summary>
    public Func<int>? NextTypedCharacter { get; set; }
    /// <summary>Whether the backspace and enter keys went down this frame (the window's keyboard).</summary>
    public Func<bool>? BackspacePressed { get; set; }
    public Func<bool>? EnterPressed { get; set; }
    private double _toastUntil;

    public static DesktopOverlay Create()
    {
        var root = new SceneObject("DesktopOverlay");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var overlay = root.AddComponent<DesktopOverlay>();
        overlay.Build();
        root.KeepAcrossLoads();
        return overlay;
    }

    public bool IsAlertShown => _alertBackdrop.ActiveSelf;
    public bool IsLoadingShown => _loading.ActiveSelf;
    public string ToastText => _toastObject.ActiveSelf ? _toast.Text : "";
    public bool IsFieldShown => IsAlertShown && _field.ActiveSelf;
    public string FieldText => _typed;

    private void Build()
    {
        _toastObject = Panel("Toast", new Vector2(0.5f, 0.12f), new Vector2(760f, 80f), new Color(0.08f, 0.08f, 0.1f, 0.9f));
        _toast = Label(_toastObject, "ToastText", 32f);

        _loading = Panel("Loading", new Vector2(0.5f, 0.5f), new Vector2(420f, 160f), new Color(0.08f, 0.08f, 0.1f, 0.92f));
        _loadingText = Label(_loading, "LoadingText", 36f);

        // The advert first: a dialog opened while an advert shows is drawn above it and can be answered.
        _alertBackdrop = new SceneObject("AlertBackdrop", Transform);
        _alertBackdrop.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        _alertBackdrop.AddComponent<ImageWidget>().Color = new Color(0f, 0f, 0f, 0.45f);
        _alert = Panel("Alert", new Vector2(0.5f, 0.5f), new Vector2(760f, 360f), new Color(0.97f, 0.97f, 0.98f, 1f), _alertBackdrop);
        _alertTitle = Label(_alert, "Title", 40f, new Vector2(0f, 110f), new Vector2(700f, 60f));
        _alertTitle.Color = new Color(0.1f, 0.1f, 0.12f);
        _alertMessage = Label(_alert, "Message", 32f, new Vector2(0f, 20f), new Vector2(700f, 110f));
        _alertMessage.Color = new Color(0.2f, 0.2f, 0.24f);
        _field = new SceneObject("Field", _alert.Transform);
        _field.AddComponent<LayoutRect>().SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(560f, 70f), new Vector2(0.5f, 0.5f));
        var fieldBack = _field.AddComponent<ImageWidget>();
        fieldBack.Color = new Color(0.86f, 0.88f, 0.92f, 1f);
        fieldBack.CornerRadius = 12f;
        _fieldText = Label(_field, "FieldText", 34f);
        _fieldText.Color = new Color(0.1f, 0.1f, 0.12f);
        _yesText = Button(_alert, "Yes", new Vector2(170f, -110f), new Color(1f, 0.55f, 0.1f), () => Answer(true));
        _noText = Button(_alert, "No", new Vector2(-170f, -110f), new Color(0.55f, 0.58f, 0.64f), () => Answer(false));

        _toastObject.SetActive(false);
        _loading.SetActive(false);
        _alertBackdrop.SetActive(false);
    }

    private SceneObject Panel(string name, Vector2 anchor, Vector2 size, Color color, SceneObject? parent = null)
    {
        var o = new SceneObject(name, (parent ?? SceneObject).Transform);
        o.AddComponent<LayoutRect>().SetAnchored(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<ImageWidget>();
        image.Color = color;
        image.CornerRadius = 22f;
        image.Shadow = true;
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, float size, Vector2? position = null, Vector2? box = null)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = o.AddComponent<LayoutRect>();
        if (position == null) rect.SetStretched(Vector2.Zero, Vector2.One, 20f, 10f, 20f, 10f);
        else rect.SetAnchored(new Vector2(0.5f, 0.5f), position.Value, box!.Value, new Vector2(0.5f, 0.5f));
        var label = o.AddComponent<TextLabel>();
        label.FontSize = size;
        label.ShrinkToFit = true;
        return label;
    }

    private static TextLabel Button(SceneObject parent, string name, Vector2 position, Color color, Action click)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<LayoutRect>().SetAnchored(new Vector2(0.5f, 0.5f), position, new Vector2(280f, 84f), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<ImageWidget>();
        image.Color = color;
        image.CornerRadius = 18f;
        var button = o.AddComponent<ButtonWidget>();
        button.TargetImage = image;
        button.OnClick(click);
        return Label(o, name + "Text", 34f);
    }

    public void ShowToast(string text)
    {
        _toast.Text = text;
        _toastObject.SetActive(true);
        _toastUntil = GameRuntime.Current.Time.UnscaledSeconds + ToastSeconds;
    }

    public void ShowLoading(string title, string message)
    {
        _loadingText.Text = string.IsNullOrEmpty(message) ? title : title + "\n" + message;
        _loading.SetActive(true);
    }

    public void DismissLoading() => _loading.SetActive(false);

    /// <summary>Shows an alert; <paramref name="answer"/> gets true for the positive button, false for the negative one.</summary>
    public void ShowAlert(string title, string message, string yes, string no, Action<bool> answer) =>
        ShowAlert(title, message, yes, no, false, (positive, _) => answer(positive));

    /// <summary>Shows an alert, with a text field when <paramref name="withTextField"/>; the answer carries what was typed.</summary>
    public void ShowAlert(string title, string message, string yes, string no, bool withTextField, Action<bool, string> answer)
    {
        _alertTitle.Text = title;
        _alertMessage.Text = message;
        _typed = "";
        _field.SetActive(withTextField);
        ShowTyped();
        // The message sits higher to leave the field its row.
        _alertMessage.SceneObject.GetComponent<LayoutRect>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0f, withTextField ? 62f : 20f), new Vector2(700f, withTextField ? 60f : 110f), new Vector2(0.5f, 0.5f));
        _yesText.Text = yes;
        _noText.Text = no;
        _answer = answer;
        _alertBackdrop.SetActive(true);
        InterfaceSystem.For(GameRuntime.Current).ShowModal(_alertBackdrop, () => Answer(false), () => Answer(true));
    }

    /// <summary>Presses a button of the shown alert (the window's buttons and the headless host come here).</summary>
    public void Answer(bool yes)
    {
        if (!_alertBackdrop.ActiveSelf) return;
        _alertBackdrop.SetActive(false);
        InterfaceSystem.For(GameRuntime.Current).EndModal(_alertBackdrop);
        var answer = _answer;
        _answer = null;
        answer?.Invoke(yes, _field.ActiveSelf ? _typed : "");
    }

    /// <summary>Types into the shown field, as the keyboard does (tests and scripted runs come here).</summary>
    public void TypeText(string text)
    {
        if (!IsFieldShown) return;
        foreach (var ch in text ?? "")
            if (!char.IsControl(ch) && _typed.Length < MaxFieldLength) _typed += ch;
        ShowTyped();
    }

    private void ShowTyped() => _fieldText.Text = _typed + "_";

    protected override void OnFrame()
    {
        if (IsFieldShown) ReadKeyboard();
        if (_toastObject.ActiveSelf && GameRuntime.Current.Time.UnscaledSeconds >= _toastUntil) _toastObject.SetActive(false);
    }

    private void ReadKeyboard()
    {
        if (NextTypedCharacter != null)
        {
            for (int c = NextTypedCharacter(); c > 0; c = NextTypedCharacter())
                if (c < 0x110000 && !(c is >= 0xD800 and <= 0xDFFF)) TypeText(char.ConvertFromUtf32(c));
        }
        if (BackspacePressed?.Invoke() == true && _typed.Length > 0)
        {
            _typed = _typed[..^1];
            ShowTyped();
        }
        if (EnterPressed?.Invoke() == true) Answer(true);
    }
}
