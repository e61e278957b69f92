/*
 * Builds shipped levels into a scene of a test engine and checks the objects that play depends on:
 * the finish, start point, save points, kill zones and obstacles. LevelBuilder must run inside the
 * LoadScene callback, which supplies the scene; the runtime is then run once before colliders are
 * examined or rays are cast.
 */
using System.Numerics;
using RampRider.Content.Levels;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Levels.Tests;

public sealed class LevelBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a level built by one case
    /// does not remain for the next.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The result is captured from the scene callback, so it is null until LoadScene has called the
    /// builder.
    /// </summary>
    private BuiltLevel BuildShipped(int number)
    {
        BuiltLevel? built = null;
        var level = LevelLibrary.Load(number);
        _engine.LoadScene(scene => built = LevelBuilder.Build(scene, level));
        _engine.Runtime.Run(1);
        return built!;
    }

    [Fact]
    public void A_long_course_builds_in_several_steps_and_only_the_last_hands_over_the_level()
    {
        var level = LevelLibrary.Load(20);
        var steps = new List<BuiltLevel?>();
        // AddRange walks through the whole sequence within the callback, so all stages are
        // complete before the runtime runs.
        _engine.LoadScene(scene => steps.AddRange(LevelBuilder.Stages(scene, level)));
        _engine.Runtime.Run(1);
        // Hundreds of pieces, merged looks and props: built at once, a cold load spends a long frame on them.
        Assert.True(steps.Count >= 1 + level.Pieces.Count / 50, $"{level.Pieces.Count} pieces built in {steps.Count} steps");
        Assert.All(steps.SkipLast(1), s => Assert.Null(s));
        Assert.Equal(LevelBuilder.FinishTag, steps[^1]!.Finish.Tag);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsTests.Shipped), MemberType = typeof(ShippedLevelsTests))]
    public void A_built_level_has_its_finish_trigger_start_and_save_points_on_the_course(int number)
    {
        var built = BuildShipped(number);
        var level = built.Level;

        Assert.Equal(LevelBuilder.FinishTag, built.Finish.Tag);
        // The finish has to be a trigger, so that a bike passes through it and is noticed instead
        // of being stopped.
        var finish = built.Finish.GetComponent<BoxCollider>()!;
        Assert.True(finish.IsTrigger);
        Assert.Equal(level.Finish.Size, finish.Size);

        Assert.Equal(level.SavePoints.Count, built.SavePoints.Count);
        foreach (var save in built.SavePoints)
        {
            Assert.NotNull(save.GetComponent<SavePointSetter>());
            Assert.True(save.GetComponent<BoxCollider>()!.IsTrigger);
            AssertAboveTrack(save.Transform.Position);
        }
        AssertAboveTrack(built.StartPoint.Transform.Position);

        foreach (var kill in built.KillZones)
        {
            // Kill zones share the obstacle tag but are triggers, so touching one counts as
            // hitting an obstacle without a solid collision.
            Assert.Equal(LevelBuilder.ObstacleTag, kill.Tag);
            Assert.True(kill.GetComponent<BoxCollider>()!.IsTrigger);
        }
        Assert.True(built.Root.ActiveInHierarchy);
    }

    /// <summary>A ray straight down from a little above the point meets a solid collider about ride height below it.</summary>
    private static void AssertAboveTrack(Vector3 point)
    {
        var world = PhysicsWorld.Current;
        // The ray starts 0.3 higher, so a correctly placed point gives a distance of 0.3 plus the
        // ride height, with 0.1 allowed either way.
        Assert.True(world.Raycast(point + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var hit, 5f), $"nothing under {point}");
        Assert.InRange(hit.Distance, 0.3f + LevelBuilder.RideHeight - 0.1f, 0.3f + LevelBuilder.RideHeight + 0.1f);
    }

    [Fact]
    public void Obstacles_carry_the_obstacle_tag_on_every_collider()
    {
        BuildShipped(1);
        var barriers = SceneObject.FindComponents<BoxCollider>().Where(c => c.SceneObject.Name.StartsWith("barrier", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so a renamed barrier would go unnoticed without this
        // check.
        Assert.NotEmpty(barriers);
        Assert.All(barriers, c => Assert.Equal("Obstacle", c.SceneObject.Tag));
    }
}
