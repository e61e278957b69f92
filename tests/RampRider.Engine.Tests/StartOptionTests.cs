namespace RampRider.Engine.Tests;

public class StartOptionTests
{
    private sealed class RideChoice { public int? Bike { get; init; } }
    private sealed class OtherChoice { public string Name { get; init; } = "default"; }

    [Fact]
    public void Each_engine_reads_what_it_was_started_with_and_defaults_for_the_rest()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ramprider-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameRuntime(new RuntimeOptions { DataDirectory = dir, Start = [new RideChoice { Bike = 2 }] }))
            {
                Assert.Equal(2, first.StartOptions.Get<RideChoice>().Bike);
                Assert.Equal("default", first.StartOptions.Get<OtherChoice>().Name);
                Assert.Null(first.StartOptions.Find<OtherChoice>());
            }
            using var second = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
            Assert.Null(second.StartOptions.Get<RideChoice>().Bike);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_options_of_one_type_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new StartOptions([new RideChoice(), new RideChoice { Bike = 1 }]));
    }
}
