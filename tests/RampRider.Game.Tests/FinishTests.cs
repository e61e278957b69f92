/*
 * Drops the bike into the finish gate and checks that the level completes a single time, by
 * counting log lines as well as reading the state.
 */
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game.Tests;

public sealed class FinishTests
{
    [Fact]
    public void Riding_through_the_finish_gate_completes_the_level_once_though_every_collider_of_the_bike_enters_it()
    {
        using var ride = new RideEngine().Start();
        ride.Seconds(0.5f);
        var finish = SceneObject.FindComponents<Collider>(includeInactive: false)
            .First(c => c.IsTrigger && c.SceneObject.Tag == PlayerHandler.FinishTag).SceneObject;
        var bike = BikeControl._instance!.myRigidbody!;
        // Setting the position skips the ride to the gate; the second that follows lets physics
        // report the overlaps.
        bike.Position = finish.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0);
        ride.Seconds(1f);

        Assert.Equal(GameManager.e_GAMESTATE.LevelComplete, ride.State);
        Assert.Equal(1, ride.LoggedCount("---- LevelComplete"));
        Assert.Equal(1, ride.LoggedCount("level completed")); // the end-of-level advert is asked for once
    }
}
