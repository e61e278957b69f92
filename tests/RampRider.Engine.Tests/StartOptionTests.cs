/*
 * Checks that start options are looked up by type and belong to the engine they were given to.
 */
namespace RampRider.Engine.Tests;

public class StartOptionTests
{
    private sealed class RideChoice { public int? Bike { get; init; } }
    private sealed class OtherChoice { public string Name { get; init; } = "default"; }

    [Fact]
    public void Each_engine_reads_what_it_was_started_with_and_defaults_for_the_rest()
    {
        using (var first = new TestEngine(options: new RuntimeOptions { Start = [new RideChoice { Bike = 2 }] }))
        {
            Assert.Equal(2, first.Runtime.StartOptions.Get<RideChoice>().Bike);
            Assert.Equal("default", first.Runtime.StartOptions.Get<OtherChoice>().Name);
            // Get supplies a default object for a missing type, while Find returns null, even
            // after the Get above.
            Assert.Null(first.Runtime.StartOptions.Find<OtherChoice>());
        }
        using var second = new TestEngine();
        // The first engine's Bike of 2 must not carry over.
        Assert.Null(second.Runtime.StartOptions.Get<RideChoice>().Bike);
    }

    [Fact]
    public void Two_options_of_one_type_are_refused()
    {
        // The type alone decides: the two differ in Bike, null against 1, and still clash.
        Assert.Throws<ArgumentException>(() => new StartOptions([new RideChoice(), new RideChoice { Bike = 1 }]));
    }
}
