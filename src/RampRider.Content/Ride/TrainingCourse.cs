/*
 * Lays out a fixed straight track in the local space of the given root and returns the objects a
 * ride needs: start point, one save point and finish. Build places the ground and kerbs, then the
 * barrier, the ramp and two gates. Gate makes just the visible arch, and Build then adds the
 * trigger box to it. The ride runs towards +z with the road surface at y 0. Solid pieces get their
 * collider and their drawn boxes from separate calls with matching sizes, so a change to one needs
 * the same change to the other.
 */
using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>
/// A short course of our own: a straight with a kicker ramp, a barrier tagged "Obstacle" beside the line, a save
/// point and the finish gate. A game scene rides it when a level's own course cannot be built, and tests ride it
/// because its distances are known.
/// </summary>
public static class TrainingCourse
{
    public const float Width = 14f;
    /// <summary>
    /// The strip is shifted back by 20, so it covers z -20 to 300 rather than 0 to 320; anything
    /// placed on the course has to lie in that range.
    /// </summary>
    public const float Length = 320f;
    public static readonly Vector3 Start = new(0f, BikeBuilder.RootHeight + 0.02f, 5f);
    /// <summary>The barrier, in the left lane (x -4), clear of the straight line up the middle.</summary>
    public static readonly Vector3 ObstacleCentre = new(-4f, 0.6f, 90f);
    public static readonly Vector3 ObstacleSize = new(3f, 1.2f, 1f);
    public static readonly Vector3 SavePoint = new(0f, BikeBuilder.RootHeight + 0.02f, 140f);
    public static readonly Vector3 FinishCentre = new(0f, 2f, 290f);
    /// <summary>
    /// RampZ is the foot of the ramp. The lip is RampLength further on, at z 190.
    /// </summary>
    public const float RampZ = 180f, RampLength = 10f, RampHeight = 1.2f;

    public static RideCourse Build(SceneObject root, ModelKit kit)
    {
        var ground = new SceneObject("Ground", root.Transform) { Tag = "street" };
        // A box 1 thick centred at -0.5 has its top at y 0, the height the other pieces are
        // measured from.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, Length * 0.5f - 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Width, 1f, Length);
        kit.Box(ground.Transform, "Asphalt", Vector3.Zero, new Vector3(Width, 1f, Length), Color.FromHex(0x4A4D55));
        for (float z = 0f; z < Length - 30f; z += 12f)
            kit.Box(root.Transform, "Dash", new Vector3(0f, 0.01f, z), new Vector3(0.25f, 0.02f, 5f), Color.FromHex(0xF2F2F2));
        // Kerbs keep the bike on the strip.
        foreach (float side in new[] { -1f, 1f })
        {
            var kerb = new SceneObject("Kerb", root.Transform) { Layer = GameSceneBuilder.SceneryLayer };
            // Centred at 7.4 and 0.8 wide, the kerb's inner face lies at x 7, flush with the
            // road's edge, so there is no gap between them.
            kerb.Transform.LocalPosition = new Vector3(side * (Width * 0.5f + 0.4f), 0.4f, Length * 0.5f - 20f);
            kerb.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, Length);
            // Counts in the kerb's own space, from -160 to 156, so z / 4 runs from -40 to 39.
            // Testing the lowest bit keeps red and white alternating below zero as well: -39 & 1
            // is 1.
            for (float z = -Length * 0.5f; z < Length * 0.5f; z += 4f)
                kit.Box(kerb.Transform, "Block", new Vector3(0f, 0f, z + 2f), new Vector3(0.8f, 0.8f, 4f), ((int)(z / 4f) & 1) == 0 ? Color.FromHex(0xE03030) : Color.White);
        }

        var barrier = new SceneObject("Barrier", root.Transform) { Tag = PlayerHandler.ObstacleTag, Layer = GameSceneBuilder.SceneryLayer };
        barrier.Transform.LocalPosition = ObstacleCentre;
        barrier.AddComponent<BoxCollider>().Size = ObstacleSize;
        // Four stripes of 0.75, centred from -1.125 to 1.125, fill the collider's width of 3.
        for (int i = 0; i < 4; i++)
            kit.Box(barrier.Transform, "Stripe", new Vector3(-ObstacleSize.X * 0.5f + (i + 0.5f) * ObstacleSize.X / 4f, 0f, 0f), new Vector3(ObstacleSize.X / 4f, ObstacleSize.Y, ObstacleSize.Z), i % 2 == 0 ? Color.FromHex(0xE03030) : Color.White);

        var ramp = new SceneObject("Ramp", root.Transform) { Tag = "street", Layer = GameSceneBuilder.SceneryLayer };
        float angle = MathF.Atan2(RampHeight, RampLength) * MathX.Rad2Deg;
        float slope = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
        // Half the deck's thickness (0.15) is taken off the height, so the top surface, not the
        // middle of the box, climbs from about 0 to 1.2.
        ramp.Transform.LocalPosition = new Vector3(0f, RampHeight * 0.5f - 0.15f, RampZ + RampLength * 0.5f);
        // The pitch is about 6.8 degrees; the minus sign lifts the far end.
        ramp.Transform.LocalRotation = MathX.Euler(-angle, 0f, 0f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.3f, slope);
        kit.Box(ramp.Transform, "Deck", Vector3.Zero, new Vector3(6f, 0.3f, slope), Color.FromHex(0xC87A3A));

        var start = new SceneObject("StartPoint", root.Transform);
        start.Transform.LocalPosition = Start;
        var save = Gate(root, kit, "SavePoint1", SavePoint, Color.FromHex(0x2BB673));
        var trigger = save.AddComponent<BoxCollider>();
        // As wide as the road, so a bike between the kerbs cannot pass beside it.
        trigger.Size = new Vector3(Width, 3f, 1f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        save.AddComponent<SavePointSetter>();

        var finish = Gate(root, kit, "Finish", FinishCentre with { Y = 0f }, Color.FromHex(0xF2C230));
        finish.Tag = PlayerHandler.FinishTag;
        var line = finish.AddComponent<BoxCollider>();
        line.Size = new Vector3(Width, 4f, 2f);
        // The gate stands at y 0, so this offset puts the trigger's centre back at FinishCentre.
        line.Center = new Vector3(0f, 2f, 0f);
        line.IsTrigger = true;

        return new RideCourse { Root = root, StartPoint = start, SavePoints = [save], Finish = finish };
    }

    private static SceneObject Gate(SceneObject root, ModelKit kit, string name, Vector3 position, Color color)
    {
        var gate = new SceneObject(name, root.Transform);
        // The height is dropped: SavePoint carries a bike's root height, but the arch must stand
        // on the road.
        gate.Transform.LocalPosition = position with { Y = 0f };
        var look = ModelKit.Empty(gate.Transform, "Look", Vector3.Zero);
        // The posts stand at x 7.6 on either side, within the kerbs and clear of the road.
        kit.Box(look.Transform, "PostLeft", new Vector3(-Width * 0.5f - 0.6f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), color);
        kit.Box(look.Transform, "PostRight", new Vector3(Width * 0.5f + 0.6f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), color);
        kit.Box(look.Transform, "Banner", new Vector3(0f, 4.2f, 0f), new Vector3(Width + 1.6f, 0.8f, 0.2f), color);
        return gate;
    }
}
