using RampRider.Engine;

namespace RampRider.Content.Menus;

/// <summary>The loading scene, the menu and the garage.</summary>
public static class MenuScenes
{
    public static void Register(GameRuntime runtime)
    {
        LoadingScene.Register(runtime);
        MenuScene.Register(runtime);
        GarageScene.Register(runtime);
    }
}
