using System.Security.Cryptography;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The more-games slider on the menu: a small icon of one of the publisher's games (chosen at random) that opens
/// a panel of swipeable pages, one per game of the set on the device; the back key closes the panel.
/// </summary>
public sealed class SliderMenuAdHandler : Component
{
    public SceneObject? SliderMenuAd;
    public SceneObject? SliderMenuAdIcon;
    public static SliderMenuAdHandler? Instance;
    public int iconIndex;
    public List<string> pkgs = new();
    public List<ImageWidget> Dots = new();

    private CallMethod? _backEntry;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        RemoveBackEntry();
        if (Instance == this) Instance = null;
    }

    private static GameData? Record => GameDataHandler.Instance?.GameData;
    private static MiniMoreGames? Set => ServerDataHandler.Instance?.CommonData?.MiniMoreGames;

    /// <summary>Whether the set on the device may be shown: online with the slider on, only the configured version; else any set kept.</summary>
    public static bool SetMayShow()
    {
        var record = Record;
        var set = Set;
        bool online = PluginManager.Instance?.isInternetAvailable ?? false;
        if (online && set != null && set.isEnabled)
            return record?.miniMoregames != null && record.miniMoregamesVersion == set.version;
        return record?.miniMoregames is { Count: > 0 };
    }

    /// <summary>The games of the set on the device that are not installed, each once, in set order.</summary>
    public static List<string> GamesToShow()
    {
        var list = new List<string>();
        foreach (var p in Record?.miniMoregames ?? new List<string>())
            if (!HouseAdFiles.IsInstalled(p) && !list.Contains(p)) list.Add(p);
        return list;
    }

    public void ShowMenuAdIcon()
    {
        if (!SetMayShow()) return;
        pkgs = GamesToShow();
        LoadIcon();
    }

    public void ShowMenuAdSlider()
    {
        if (SetMayShow()) SliderMenuAd?.SetActive(true);
    }

    private void LoadIcon()
    {
        if (pkgs.Count == 0 || SliderMenuAdIcon == null) return;
        iconIndex = RandomNumberGenerator.GetInt32(pkgs.Count);
        int position = Record?.miniMoregames?.IndexOf(pkgs[iconIndex]) ?? -1;
        var image = SliderMenuAdIcon.GetComponentInChildren<ImageWidget>(true);
        var sprite = position < 0 ? null : HouseAdFiles.ReadSprite(HouseAdFiles.DataPath(DownloadMiniGamesTask.IconFile(position)));
        if (image != null && sprite != null) image.Sprite = sprite;
        SliderMenuAdIcon.SetActive(true);
    }

    public void OnIconClick()
    {
        SliderMenuAd?.SetActive(true);
        var view = SliderView_Quillon.Instance;
        if (view != null)
        {
            view.BuildPages();
            view.isDragging = true;
            view.ShowingItem = view.PageOf(iconIndex);
            view.isDragging = false;
        }
        RemoveBackEntry();
        var stack = QuillonLibHandler_Quillon.Instance?.StackManager;
        if (stack == null) return;
        _backEntry = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = OnSliderAdClose };
        stack.Push(_backEntry);
    }

    public void OnSliderAdClose()
    {
        RemoveBackEntry();
        SliderMenuAd?.SetActive(false);
        LoadIcon();
    }

    public void ShowMoreGamesSideOff() => SliderMenuAdIcon?.SetActive(false);

    // The panel's own entry is removed, wherever it stands, so a page that pushed one later keeps its own.
    private void RemoveBackEntry()
    {
        if (_backEntry == null) return;
        QuillonLibHandler_Quillon.Instance?.StackManager?.pages.Remove(_backEntry);
        _backEntry = null;
    }
}
