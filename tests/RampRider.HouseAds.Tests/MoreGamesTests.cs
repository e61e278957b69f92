using System.Numerics;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.HouseAds.Tests;

/// <summary>The more-games set: downloaded once per configured version, remembered in the save record when whole; the slider's swipe.</summary>
public sealed class MoreGamesTests
{
    private static readonly string[] Files = ["race_L.jpg", "race_I.png", "truck_L.jpg", "truck_I.png"];

    private static void AnswerAll(HouseWorld w)
    {
        foreach (var f in Files) w.Web.AnswerBytes(HouseWorld.Icons + f, HouseWorld.Png(f));
    }

    [Fact]
    public void A_set_is_stored_by_position_and_remembered_with_its_version_only_when_its_last_icon_arrives()
    {
        using var w = new HouseWorld();
        w.Record.miniMoregamesVersion = 1;
        AnswerAll(w);
        w.Web.Hang(HouseWorld.Icons + "truck_I.png");

        w.Run(QuillonAdHandler_Quillon.Instance!.DownloadMiniMoreGames(), 20);

        Assert.True(File.Exists(w.DataFile("AD0.jpg")));
        Assert.True(File.Exists(w.DataFile("AD0_I.png")));
        Assert.True(File.Exists(w.DataFile("AD1.jpg")));
        Assert.Equal(1, w.Record.miniMoregamesVersion); // the last icon is still on its way
        Assert.Null(w.Record.miniMoregames);

        // A failed icon leaves the old set; the next download of the same version completes it.
        w.Web.Fail(HouseWorld.Icons + "truck_I.png");
        w.Run(QuillonAdHandler_Quillon.Instance.DownloadMiniMoreGames(), 20);
        Assert.Equal(1, w.Record.miniMoregamesVersion);
        AnswerAll(w);
        w.Run(QuillonAdHandler_Quillon.Instance.DownloadMiniMoreGames(), 20);

        Assert.Equal(["com.quillon.race", "com.quillon.truck"], w.Record.miniMoregames);
        Assert.Equal(2, w.Record.miniMoregamesVersion);
        Assert.True(File.Exists(w.DataFile("AD1_I.png")));
        GameDataHandler.Instance!.NoInternetLoadGameData(); // what the next start reads back
        Assert.Equal(2, w.Record.miniMoregamesVersion);
    }

    [Theory]
    [InlineData(false, "race_L.jpg")]
    [InlineData(true, "race.jpg")]
    public void Pictures_come_from_the_folder_by_the_package_names_last_part(bool portrait, string picture)
    {
        var (p, icon) = DownloadMiniGamesTask.Addresses(HouseWorld.Icons, "com.quillon.race", portrait);
        Assert.Equal(HouseWorld.Icons + picture, p);
        Assert.Equal(HouseWorld.Icons + "race_I.png", icon);
    }

    [Theory]
    [InlineData(1, 1, false)] // the configured version is on the device: nothing to fetch
    [InlineData(1, 2, true)]
    public void Leaving_the_menu_ad_page_fetches_the_set_only_when_its_version_changed(int onDevice, int configured, bool fetched)
    {
        using var w = new HouseWorld();
        w.Record.miniMoregamesVersion = onDevice;
        w.Common.MiniMoreGames.version = configured;
        AnswerAll(w);
        var page = new SceneObject("Page").AddComponent<MenuAdHandler_Quillon>();
        page.LoadGameScene();
        w.Frames(20);

        Assert.Equal("Menu", w.Scene);
        Assert.Equal(fetched ? 1 : 0, w.Web.CountOf(HouseWorld.Icons + "race_L.jpg"));
    }

    // Three pages; a swipe given as (last frame's step, whole drag), both in pixels of a 1280-wide screen.
    [Theory]
    [InlineData(0, -40f, -300f, 1, 40f)]   // a quick swipe left: next page at its own speed
    [InlineData(0, 0f, -427f, 1, 50f)]     // a slow drag of a third of the screen: next page, slow snap
    [InlineData(0, 0f, -200f, 0, 50f)]     // a short slow drag: no change
    [InlineData(0, 25f, 200f, 2, 50f)]     // right from the first page wraps to the last
    [InlineData(2, -180f, -400f, 0, 100f)] // left from the last wraps to the first; the snap is capped
    public void A_swipe_moves_one_page_with_wrap_and_sets_the_snap_speed(int from, float lastStep, float drag, int page, float speed)
    {
        using var w = new HouseWorld();
        var view = new SceneObject("Slider").AddComponent<SliderView_Quillon>();
        view.childCount = 3;
        view.ShowingItem = from;
        var start = new Vector2(640, 300);
        view.PointerPressed(start);
        view.PointerHeld(start + new Vector2(drag - lastStep, 0));
        view.PointerHeld(start + new Vector2(drag, 0));
        view.PointerReleased(start + new Vector2(drag, 0), 1280);

        Assert.Equal(page, view.ShowingItem);
        Assert.Equal(speed, Math.Abs(view.delta.X));
        Assert.False(view.isDragging);
    }
}
