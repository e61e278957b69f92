using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

/// <summary>On the test track the follow camera treats the walls as solid and never its own bike.</summary>
public sealed class TestTrackCameraTests
{
    [Fact]
    public void The_camera_pulls_in_front_of_the_wall_behind_the_bike_and_stays_out_in_the_open()
    {
        using var s = new TrackSession(1);
        var camera = SceneObject.FindComponent<BikeCamera>()!;
        float Reach() => Vector3.Distance(camera.Transform.Position, s.Body.Transform.Position + new Vector3(0f, camera.height, 0f));

        s.Run(1f);
        Assert.Equal(camera.distance, Reach(), 1);

        // Just past the wall, facing away from it: the view ray back from the rider meets the wall's far face.
        s.Place(TestTrackScene.WallCentre with { Y = 0.5f, Z = TestTrackScene.WallCentre.Z + 3f });
        s.Run(0.5f);
        float reach = Reach();
        Assert.True(reach < camera.distance - 1f, $"camera {reach:0.00} m from the aim point, wall 2.5 m behind it");
        Assert.True(camera.Transform.Position.Z > TestTrackScene.WallCentre.Z + TestTrackScene.WallSize.Z * 0.5f - 0.01f,
            $"camera at {camera.Transform.Position} is inside or behind the wall");
    }
}
