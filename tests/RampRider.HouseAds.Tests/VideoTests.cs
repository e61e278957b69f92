/*
 * Checks the video house ad and the downloads behind it. VideoTests decodes the shipped video with
 * the real FFmpeg, then uses a HouseWorld and a hand-built ad frame to see what is shown when
 * FFmpeg or the video is missing. DownloadFaultTests starts a real test server, spoils one route
 * with a fault and looks at what is left in the data folder, then repeats the download with the
 * fault removed.
 */
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Game;
using RampRider.Host.Plugins;
using RampRider.PublisherServer;

namespace RampRider.HouseAds.Tests;

/// <summary>The video house ad: FFmpeg decodes the served video into frames; without FFmpeg the game's picture stands in.</summary>
public sealed class VideoTests
{
    private static string ShippedVideo => Path.Combine(PublisherServerHost.DefaultDocsDirectory, "pictures", GifAdLoadingHandler.VideoFileName);

    [Fact]
    public void FFmpeg_decodes_the_served_video_into_frames_that_change()
    {
        // A machine without FFmpeg on its PATH fails this test; it is not skipped.
        var tool = FfmpegVideo.Find();
        Assert.True(tool != null, "ffmpeg must be on PATH for the video house ad");
        using var video = FfmpegVideo.Open(tool!, ShippedVideo, 64, 36);
        Assert.NotNull(video);
        // Four bytes for each pixel, so 64 x 36 gives a buffer of 9216 bytes.
        var first = new byte[64 * 36 * 4];
        var later = new byte[first.Length];
        // Frames turn up while the test sleeps, so it polls every 10 ms. The 20 second limit keeps
        // a decoder that yields nothing from hanging the run, and the next assertion then reports
        // its error.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!video!.TryTakeFrame(first) && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.True(video.FramesDecoded > 0, "no frame decoded: " + video.Error);
        // The video's clock moves, so a frame half a second on differs.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && (video.FramesDecoded < 8 || !video.TryTakeFrame(later))) Thread.Sleep(10);
        // The loop above asks for a frame only after eight have been decoded, since the count is
        // tested first; that keeps the second picture well apart from the first.
        Assert.Null(video.Error);
        Assert.False(first.AsSpan().SequenceEqual(later), "two frames of the video are the same");
    }

    [Fact]
    public void Without_FFmpeg_the_frame_shows_the_games_picture_with_one_log_line()
    {
        using var w = new HouseWorld();
        using var empty = new TempFolder("no-ffmpeg");
        // The empty folder takes the place of PATH, so FFmpeg is not found even on a machine that
        // has it.
        Assert.Null(FfmpegVideo.Find(empty.Path));
        FfmpegVideo.Install(w.Runtime, empty.Path);
        // The video, the picture and the downloaded flag are all in place, which leaves the
        // missing FFmpeg as the one reason to fall back to the picture.
        File.WriteAllBytes(GifAdLoadingHandler.VideoPath, File.ReadAllBytes(ShippedVideo));
        File.WriteAllBytes(QuillonAdHandler_Quillon.PicturePath, HouseWorld.Png("game", 96, 54));
        GifAdLoadingHandler.Instance!.isDownloaded = true;

        var (frame, shown) = BuildAd(w);
        frame.SetActive(true);
        w.Frames(5);

        Assert.True(frame.ActiveSelf);
        Assert.Equal("picture", shown.Showing);
        // 96 is the width of the picture written above, so it shows which image reached the board.
        Assert.Equal(96, shown.board!.Sprite!.Width);
        Assert.Equal(1, w.LogCount("FFmpeg (ffmpeg) not found on PATH"));
        // Matching either phrase catches a second message about the same trouble even if it is
        // worded differently.
        Assert.Single(w.LogLines, l => l.Line.Contains("Video house ad", StringComparison.Ordinal) || l.Line.Contains("FFmpeg", StringComparison.Ordinal));

        // Shown again: still the picture, no second line.
        frame.SetActive(false);
        frame.SetActive(true);
        w.Frames(5);
        Assert.Equal(1, w.LogCount("FFmpeg (ffmpeg) not found on PATH"));
    }

    [Fact]
    public void Before_the_video_is_on_the_device_its_frame_is_hidden()
    {
        // No video is written and the downloaded flag is not set here, so the frame, though
        // switched on below, must have switched itself off after two frames.
        using var w = new HouseWorld();
        var (frame, shown) = BuildAd(w);
        frame.SetActive(true);
        w.Frames(2);
        Assert.False(frame.ActiveSelf);
        Assert.Equal("nothing", shown.Showing);
    }

    /// <summary>
    /// Builds the frame with its board, player and handler, and returns it switched off. It has to
    /// stay off until board and videoPlayer are assigned, as the handler would otherwise run
    /// without them; the caller switches it on.
    /// </summary>
    private static (SceneObject Frame, GifAdShowingHandler Shown) BuildAd(HouseWorld w)
    {
        var frame = new SceneObject("GifAdFrame");
        frame.SetActive(false);
        frame.AddComponent<Engine.Interface.LayoutRect>();
        var holder = new SceneObject("BoardHolder", frame.Transform);
        holder.AddComponent<Engine.Interface.LayoutRect>();
        var board = new SceneObject("Board", holder.Transform);
        board.AddComponent<Engine.Interface.LayoutRect>();
        var image = board.AddComponent<Engine.Interface.ImageWidget>();
        var element = new SceneObject("GifAd", frame.Transform);
        var player = element.AddComponent<VideoPlayer>();
        var shown = element.AddComponent<GifAdShowingHandler>();
        shown.board = image;
        shown.videoPlayer = player;
        w.Frames(1);
        return (frame, shown);
    }
}

/// <summary>Downloads from the publisher server that are cut or corrupted never leave a file a later start would show.</summary>
public sealed class DownloadFaultTests
{
    [Theory]
    [InlineData("/pictures/menuad.png", "drop")]
    [InlineData("/pictures/menuad.png", "html")]
    [InlineData("/pictures/quillon_gif_ad.mp4", "drop")]
    [InlineData("/pictures/quillon_gif_ad.mp4", "slow")]
    public async Task A_cut_or_corrupted_download_leaves_no_file_and_no_part(string route, string fault)
    {
        await using var server = await TestServer.StartAsync();
        // "slow" takes the last arm. At 4000 bytes a second and a limit of 1 second only about 4
        // kB can arrive, so the case needs a video larger than that.
        server.Host.Faults.Add(fault switch
        {
            "drop" => new Fault { Route = route, Drop = true },
            "html" => new Fault { Route = route, NotJson = true },
            _ => new Fault { Route = route, BytesPerSecond = 4000 },
        });
        using var engine = new TestEngine();
        var target = Path.Combine(engine.DataDir, Path.GetFileName(route));
        var url = server.Url(route);
        // A picture is kept only when it decodes; the video is a file that must arrive whole within its time.
        using var request = route.EndsWith(".png", StringComparison.Ordinal)
            ? Web.DownloadPicture(url, target, 5f)
            : Web.DownloadFile(url, target, 1f);
        engine.Runtime.Wait(request);

        Assert.NotNull(request.Error);
        Assert.False(File.Exists(target));
        // A download in progress is kept under a .part name, so a failed one must clear that away
        // as well as leave no target.
        Assert.Empty(Directory.GetFiles(engine.DataDir, "*.part"));

        // Without the fault the same download lands whole.
        server.Host.Faults.Clear();
        using var again = route.EndsWith(".png", StringComparison.Ordinal) ? Web.DownloadPicture(url, target) : Web.DownloadFile(url, target);
        engine.Runtime.Wait(again);
        Assert.Null(again.Error);
        // Equal length with the served file shows that nothing was cut off.
        Assert.Equal(new FileInfo(Path.Combine(server.DocsDirectory, route.TrimStart('/'))).Length, new FileInfo(target).Length);
    }
}
