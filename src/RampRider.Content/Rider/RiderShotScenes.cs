using RampRider.Content.TestTrack;
using RampRider.Engine;

namespace RampRider.Content.Rider;

/// <summary>
/// The test track with a <see cref="ShotDirector"/> staging one moment: scenes "Shot_Ride", "Shot_Wheelie",
/// "Shot_Slide", "Shot_Crash", "Shot_Turn" and "Shot_Stand", used with <c>--bike N --screenshot FILE --frames N</c>.
/// </summary>
public static class RiderShotScenes
{
    public const int FirstBuildIndex = 81;

    public static string NameOf(RiderShot shot) => "Shot_" + shot;

    public static void Register(GameRuntime runtime)
    {
        foreach (var shot in Enum.GetValues<RiderShot>())
        {
            var s = shot;
            runtime.Scenes.Register(NameOf(s), FirstBuildIndex + (int)s, scene =>
            {
                TestTrackScene.Build(scene);
                new SceneObject("ShotDirector").AddComponent<ShotDirector>().Shot = s;
            });
        }
    }
}
