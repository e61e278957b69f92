/*
 * Fills the runtime's scene table by direct calls and the scenes' own Register methods;
 * SampleScene.Build later picks its successor from what is registered here.
 */
using RampRider.Engine;

namespace RampRider.Content;

/// <summary>Registers every scene of the game with its build index; index 0 is the first scene.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Spelled out separately from SampleScene.Name, so changing one leaves the other as it was.
    /// </summary>
    public const string FirstScene = "SampleScene";

    public static void RegisterAll(GameRuntime runtime)
    {
        runtime.Scenes.Register(FirstScene, 0, SampleScene.Build);
        HouseAds.BaseScene.Register(runtime);
        SignIn.LoginScene.Register(runtime);
        Menus.MenuScenes.Register(runtime);
        Ride.GameSceneBuilder.Register(runtime);
        TestTrack.TestTrackScene.Register(runtime);
        // Adds one scene per RiderShot value, at 81 plus that value: Crash is 3, so "Shot_Crash"
        // gets 84.
        Rider.RiderShotScenes.Register(runtime);
        runtime.Scenes.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.BuildIndex, Showcase.ShowcaseScene.Build);
        Levels.LevelPreviewScene.Register(runtime);
    }
}
