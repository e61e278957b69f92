using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The video house ad in its frame: plays the downloaded video when its screen is shown, hides the frame while
/// nothing was downloaded, and where the video cannot be decoded on this device shows the game's picture instead.
/// </summary>
public sealed class GifAdShowingHandler : Component
{
    public static GifAdShowingHandler? Instace;
    public ImageWidget? board;
    public VideoPlayer? videoPlayer;
    public TextLabel? GameName;
    public bool isLoaded;

    // Said once a run: a run is one engine.
    private static WeakReference<GameRuntime>? _saidIn;
    private Routine? _routine;

    /// <summary>What the board shows: the video, the game's picture in its place, or nothing yet.</summary>
    public string Showing { get; private set; } = "nothing";

    private static GifAd? Ad => ServerDataHandler.Instance?.CommonData?.GifAd;

    private SceneObject? Frame => Transform.Parent?.SceneObject;

    protected override void OnCreated() => Instace = this;

    protected override void OnDestroyed()
    {
        if (Instace == this) Instace = null;
    }

    protected override void OnEnabled()
    {
        var loader = GifAdLoadingHandler.Instance;
        if (loader != null && loader.isDownloaded)
        {
            StopRoutine(_routine);
            _routine = StartRoutine(VideoRoutine());
        }
        else if (!isLoaded)
        {
            HideAd();
        }
    }

    public void showAd() => Frame?.SetActive(true);

    public void HideAd()
    {
        if (IsDestroyed) return;
        var frame = Frame;
        if (frame != null && !frame.IsDestroyed) frame.SetActive(false);
    }

    public void onClick() => HouseAdFiles.OpenStorePage(Ad?.gamePackage ?? "");

    private void SetBoardScale(float s)
    {
        var parent = board?.Transform.Parent?.SceneObject.GetComponent<LayoutRect>();
        if (parent != null) parent.Scale = new System.Numerics.Vector2(s, s);
    }

    private IEnumerator VideoRoutine()
    {
        if (GameName != null) GameName.Text = Ad?.gameName ?? "";
        if (videoPlayer == null) yield break;
        videoPlayer.url = GifAdLoadingHandler.VideoPath;
        videoPlayer.Prepare();
        while (true)
        {
            if (videoPlayer.isPrepared && videoPlayer.texture != null)
            {
                SetBoardScale(1f);
                Log.Info("---- Video house ad playing in " + (board?.Transform.Parent?.SceneObject.Name ?? "its frame"));
                if (board != null) board.Sprite = new Engine.Rendering.Sprite(videoPlayer.texture);
                videoPlayer.Play();
                isLoaded = true;
                Showing = "video";
                yield break;
            }
            if (videoPlayer.CannotPlay && File.Exists(videoPlayer.url) && ShowGamePicture()) yield break;
            SetBoardScale(0f);
            yield return Wait.Seconds(1f);
            videoPlayer.Prepare();
        }
    }

    // The video is on the device but nothing here decodes it: the game's own picture stands in.
    private bool ShowGamePicture()
    {
        if (_saidIn == null || !_saidIn.TryGetTarget(out var said) || said != GameRuntime.Current)
        {
            _saidIn = new WeakReference<GameRuntime>(GameRuntime.Current);
            Log.Warning("Video house ad: " + (VideoDecoding.Missing ?? "the video cannot be decoded on this device") + "; its frame shows the game's picture instead.");
        }
        var sprite = GamePicture(Ad?.gamePackage ?? "");
        if (sprite == null || board == null) return false;
        board.Sprite = sprite;
        SetBoardScale(1f);
        isLoaded = true;
        Showing = "picture";
        return true;
    }

    /// <summary>The advertised game's picture: its more-games page picture if it is in the set, else the menu-ad picture.</summary>
    public static Engine.Rendering.Sprite? GamePicture(string packageName)
    {
        var set = GameDataHandler.Instance?.GameData?.miniMoregames;
        int i = set?.IndexOf(packageName) ?? -1;
        if (i >= 0)
        {
            var page = HouseAdFiles.ReadSprite(HouseAdFiles.DataPath(DownloadMiniGamesTask.PictureFile(i)));
            if (page != null) return page;
        }
        return HouseAdFiles.ReadSprite(QuillonAdHandler_Quillon.PicturePath);
    }
}
