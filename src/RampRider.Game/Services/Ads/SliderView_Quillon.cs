using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The slider panel's pages: one per game of the set that is not installed, side by side in <see cref="Content"/>;
/// a swipe or an arrow moves one page (wrapping), and the row snaps to the page shown at the swipe's speed.
/// </summary>
public sealed class SliderView_Quillon : Component
{
    public LayoutRect? Content;
    public int childCount = 3;
    /// <summary>Builds one page under the given parent for a set position: the page and its picture element.</summary>
    public Func<LayoutRect, int, (SceneObject Page, ImageWidget Picture)>? ItemTemplate;
    public LayoutRect? ScrollView;
    public bool isDragging;
    public List<SceneObject> items = new();
    public int ShowingItem;
    public static SliderView_Quillon? Instance;
    public float ReferenceWidth = 1280f;
    public Vector2 delta;
    public Vector2 lastPos, firstPos;
    public Sprite? CheckedImage, UnCheckedImage;
    public int PreviousItem = -1;

    /// <summary>The set position of each page.</summary>
    public List<int> positions = new();

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled() => delta.X = 100f;

    protected override void OnFirstRun() => BuildPages();

    private bool _built;

    /// <summary>Makes the pages once, when the panel first opens (the icon asks first, to open at its game).</summary>
    public void BuildPages()
    {
        if (_built) return;
        _built = true;
        var record = GameDataHandler.Instance?.GameData?.miniMoregames ?? new List<string>();
        var dots = SliderMenuAdHandler.Instance?.Dots ?? new List<ImageWidget>();
        if (Content == null || ItemTemplate == null) return;
        for (int i = 0; i < record.Count; i++)
        {
            if (HouseAdFiles.IsInstalled(record[i])) continue;
            var (page, image) = ItemTemplate(Content, i);
            var rect = page.GetComponent<LayoutRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2(ReferenceWidth * items.Count, 0);
            var store = page.GetComponent<SliderView_Item_quillon>() ?? page.AddComponent<SliderView_Item_quillon>();
            store.MainView = ScrollView;
            store.pageIndex = items.Count;
            items.Add(page);
            positions.Add(i);
            if (i < dots.Count) dots[i].SceneObject.SetActive(true);
            var sprite = HouseAdFiles.ReadSprite(HouseAdFiles.DataPath(DownloadMiniGamesTask.PictureFile(i)));
            if (sprite != null) image.Sprite = sprite;
        }
        CentreDots(dots);
        childCount = items.Count;
        Content.SizeDelta = new Vector2(ReferenceWidth * childCount, Content.SizeDelta.Y);
    }

    /// <summary>The page showing the game at <paramref name="iconIndex"/> of the icon's list, or 0.</summary>
    public int PageOf(int iconIndex)
    {
        var pkgs = SliderMenuAdHandler.Instance?.pkgs;
        var record = GameDataHandler.Instance?.GameData?.miniMoregames;
        if (pkgs == null || record == null || iconIndex < 0 || iconIndex >= pkgs.Count) return 0;
        int page = positions.IndexOf(record.IndexOf(pkgs[iconIndex]));
        return page < 0 ? 0 : page;
    }

    private int Wrap(int page) => childCount <= 0 ? 0 : ((page % childCount) + childCount) % childCount;

    public void Arrow(string direction)
    {
        if (direction == "Left") ShowingItem = Wrap(ShowingItem - 1);
        else if (direction == "Right") ShowingItem = Wrap(ShowingItem + 1);
    }

    public void PointerPressed(Vector2 pointer)
    {
        lastPos = firstPos = pointer;
        isDragging = true;
    }

    public void PointerHeld(Vector2 pointer)
    {
        delta = pointer - lastPos;
        lastPos = pointer;
    }

    /// <summary>The end of a swipe: a page by the last step's direction, else by a long enough drag; then the snap speed.</summary>
    public void PointerReleased(Vector2 pointer, int screenWidth)
    {
        if (delta.X > 0) ShowingItem = Wrap(ShowingItem - 1);
        else if (delta.X < 0) ShowingItem = Wrap(ShowingItem + 1);
        else
        {
            var d = pointer - firstPos;
            if (Math.Abs(d.X) > screenWidth / 4) ShowingItem = Wrap(ShowingItem + (d.X > 0 ? -1 : 1));
            delta.X = 50f;
        }
        if (Math.Abs(delta.X) < 30f) delta.X = 50f;
        else if (Math.Abs(delta.X) > 100f) delta.X = 100f;
        isDragging = false;
    }

    protected override void OnFrame()
    {
        var pointer = GameInput.PointerPosition;
        if (GameInput.GetPointerButtonDown(0)) PointerPressed(pointer);
        else if (GameInput.GetPointerButtonUp(0) && isDragging) PointerReleased(pointer, GameInput.ScreenWidth);
        else if (GameInput.GetPointerButton(0) && isDragging) PointerHeld(pointer);
        Snap();
        UpdateDots();
    }

    public void Snap()
    {
        if (isDragging || Content == null) return;
        float target = -(ReferenceWidth * ShowingItem);
        float x = Content.AnchoredPosition.X;
        float step = Math.Abs(delta.X);
        x = Math.Abs(target - x) <= step ? target : x + MathF.Sign(target - x) * step;
        Content.AnchoredPosition = new Vector2(x, 0);
    }

    /// <summary>The dots of the games shown stand centred, however many of the places there are they use.</summary>
    public static void CentreDots(List<ImageWidget> dots)
    {
        if (dots.Count < 2) return;
        float step = dots[1].Rect.AnchoredPosition.X - dots[0].Rect.AnchoredPosition.X;
        int shown = 0;
        foreach (var d in dots)
            if (d.SceneObject.ActiveSelf) shown++;
        int j = 0;
        foreach (var d in dots)
        {
            if (!d.SceneObject.ActiveSelf) continue;
            var r = d.Rect;
            r.AnchoredPosition = new Vector2((j++ - (shown - 1) / 2f) * step, r.AnchoredPosition.Y);
        }
    }

    private void UpdateDots()
    {
        if (ShowingItem == PreviousItem) return;
        PreviousItem = ShowingItem;
        var dots = SliderMenuAdHandler.Instance?.Dots;
        if (dots == null) return;
        // The highlight follows the shown game's set position, so dots and pages agree when some game is installed.
        int lit = ShowingItem < positions.Count ? positions[ShowingItem] : ShowingItem;
        for (int k = 0; k < dots.Count; k++) dots[k].Sprite = k == lit ? CheckedImage : UnCheckedImage;
    }

    /// <summary>Places <see cref="Content"/> so that <paramref name="target"/> lines up with the view.</summary>
    public void SnapTo(LayoutRect target)
    {
        if (Content == null || ScrollView == null) return;
        float contentX = ScrollView.ScreenToLocal(Content.ScreenRect.Center).X;
        float targetX = ScrollView.ScreenToLocal(target.ScreenRect.Center).X;
        Content.AnchoredPosition = new Vector2(contentX - targetX - GameInput.ScreenWidth / 2f, 0);
    }
}
