using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

/// <summary>Queued moves (<see cref="RigidBody.MovePosition"/>, <see cref="RigidBody.MoveRotation"/>) against sleep and teleports.</summary>
public class MoveTests
{
    private static (PhysicsScene Scene, SceneObject Box, RigidBody Body) RestingBox()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), 10f);
        return (s, box, box.GetComponent<RigidBody>()!);
    }

    private static void SleepUntilAsleep(PhysicsScene s, RigidBody body)
    {
        for (int i = 0; i < 600 && !body.IsSleeping; i++) s.Step();
        Assert.True(body.IsSleeping, "the resting box never fell asleep");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_move_reaches_a_sleeping_body_and_its_object(bool rotate, bool move)
    {
        var (s, box, body) = RestingBox();
        using var _ = s;
        SleepUntilAsleep(s, body);
        var turn = MathX.Euler(0f, 40f, 0f);
        var target = box.Transform.Position + new Vector3(2f, 0f, 1f);
        if (rotate) body.MoveRotation(turn);
        if (move) body.MovePosition(target);
        s.Step();
        if (rotate) Assert.Equal(40f, MathX.ToEuler(box.Transform.Rotation).Y, 1);
        if (move) Assert.True(Vector3.Distance(target, box.Transform.Position) < 0.05f, $"at {box.Transform.Position}, not {target}");
        // The body itself took the move too: a few steps later the object is still there.
        s.Step(30);
        if (rotate) Assert.Equal(40f, MathX.ToEuler(box.Transform.Rotation).Y, 1);
        if (move) Assert.True(Vector3.Distance(target, box.Transform.Position) < 0.05f, $"at {box.Transform.Position}, not {target}");
    }

    [Theory]
    [InlineData(true)]   // the box is awake
    [InlineData(false)]  // asleep
    public void A_teleport_after_a_queued_move_wins_and_one_before_it_gives_way(bool awake)
    {
        var (s, box, body) = RestingBox();
        using var _ = s;
        if (awake) s.Step(5);
        else SleepUntilAsleep(s, body);

        // Move queued first, then the object set directly in the same frame: the set wins.
        body.MoveRotation(MathX.Euler(0f, 70f, 0f));
        body.MovePosition(new Vector3(5f, 0.5f, 5f));
        body.Position = new Vector3(-3f, 0.5f, 2f);
        body.Rotation = MathX.Euler(0f, -20f, 0f);
        s.Step();
        Assert.True(Vector3.Distance(new Vector3(-3f, 0.5f, 2f), box.Transform.Position) < 0.05f, $"at {box.Transform.Position}");
        Assert.Equal(-20f, MathX.Wrap180(MathX.ToEuler(box.Transform.Rotation).Y), 1);

        // The other way round: the later move wins over the earlier set.
        body.Rotation = MathX.Euler(0f, 10f, 0f);
        body.MoveRotation(MathX.Euler(0f, 55f, 0f));
        s.Step();
        Assert.Equal(55f, MathX.ToEuler(box.Transform.Rotation).Y, 1);
    }
}
