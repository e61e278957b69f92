/*
 * Checks the rider's pose layers alone, without a bike: the test writes the three animator
 * parameters itself, waits for the fades, and compares the layer weights with the one pose
 * expected.
 */
using RampRider.Content.Rider;
using RampRider.Engine.Animation;
using RampRider.Engine.Rendering;

namespace RampRider.Bike.Tests.Rider;

/// <summary>Which of the rider's poses show for what the bike tells the animation controller.</summary>
public sealed class RiderPosesTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// An empty name means that no layer is on and the base pose shows. The row with speed 2 in the
    /// air shows that Airborne appears without FootDown even when almost standing.
    /// </summary>
    [Theory]
    // speed, right, grounded -> layers fully on (the others off)
    [InlineData(0f, 0f, true, "FootDown")]
    [InlineData(45f, 0f, true, "")]
    [InlineData(150f, 0f, true, "Tuck")]
    [InlineData(55f, 1f, true, "LeanRight")]
    [InlineData(55f, -1f, true, "LeanLeft")]
    [InlineData(80f, 0f, false, "Airborne")]
    [InlineData(2f, 0f, false, "Airborne")]
    [InlineData(-20f, 0f, true, "Reversing")]
    public void Each_riding_situation_shows_its_pose(float speed, float right, bool grounded, string on)
    {
        // Filled in by the scene callback, which has run by the time LoadScene returns.
        AnimationController? animator = null;
        _engine.LoadScene(_ => animator = RiderBuilder.Build(null, default, new RiderBuilder.Livery(Color.Red, Color.White, Color.Blue)).Animator);
        animator!.SetFloat(RiderPoses.Speed, speed);
        animator.SetFloat(RiderPoses.Right, right);
        animator.SetBool(RiderPoses.Grounded, grounded);
        _engine.Frames(60);                     // every fade has finished
        var full = animator.Layers.Where(l => l.Weight > 0.99f).Select(l => l.Name).ToArray();
        // Catches layers stuck halfway; weights up to 0.01 count as off.
        var partial = animator.Layers.Where(l => l.Weight is > 0.01f and <= 0.99f).Select(l => l.Name).ToArray();
        Assert.Equal(on == "" ? [] : [on], full);
        Assert.Empty(partial);
        // Literal names in their order: RiderFeedTests reads the parameters by these strings, so
        // renaming a RiderPoses constant has to show up here.
        Assert.Equal(["speed", "right", "grounded"], animator.ParameterNames);
    }
}
