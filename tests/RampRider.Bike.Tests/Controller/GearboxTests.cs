/*
 * Calls ShiftUp and ShiftDown directly on a bare BikeControl in an otherwise empty scene, with no
 * track, wheels or input from the test. Bike builds the scene, and Wait advances the runtime so
 * that the lock after each accepted change can run out. That lock lasts 1 s after an up-shift and
 * 0.1 s after a down-shift, and a call made during it is ignored. The waits are therefore part of
 * each expected gear sequence.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Controller;

/// <summary>Gear changes: the manual R-N-1-..-5 walk, the automatic walk and the delays after each change.</summary>
public sealed class GearboxTests : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly TempFolder _dir = new("ramprider-bike");

    public GearboxTests() => _runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir });

    public void Dispose()
    {
        _runtime.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The scene callback creates the bike while the scene loads, and one step then runs before the
    /// bike is handed out. The gearbox type has to be set inside the callback, ahead of that step,
    /// because the starting gear depends on it.
    /// </summary>
    private BikeControl Bike(bool automatic)
    {
        BikeControl? bike = null;
        _runtime.Scenes.Register("Gears", 0, _ =>
        {
            var o = new SceneObject("Bike");
            bike = o.AddComponent<BikeControl>();
            bike.bikeSetting.automaticGear = automatic;
        });
        _runtime.Scenes.Load("Gears");
        _runtime.Step(0.02f);
        return bike!;
    }

    /// <summary>
    /// Rounds to whole steps, so 1.02 s is 51 steps even if the float division lands just below 51.
    /// </summary>
    private void Wait(float seconds) => _runtime.Run((int)MathF.Round(seconds / 0.02f), 0.02f);

    /// <summary>
    /// Index 0 stands for both neutral and reverse, and only NeutralGear tells them apart.
    /// </summary>
    private static string Gear(BikeControl b) => b.currentGear == 0 ? (b.NeutralGear ? "N" : "R") : b.currentGear.ToString();

    [Fact]
    public void Manual_gearbox_walks_from_reverse_through_neutral_to_fifth_and_back()
    {
        var b = Bike(automatic: false);
        Assert.Equal("N", Gear(b));
        b.ShiftDown();
        Assert.Equal("R", Gear(b));

        var up = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            Wait(1.02f);
            b.ShiftUp();
            up.Add(Gear(b));
        }
        Assert.Equal(["N", "1", "2", "3", "4", "5", "5"], up);

        var down = new List<string>();
        // The first short wait is enough because the last up-shift was refused in top gear and
        // started no new 1 s lock.
        for (int i = 0; i < 7; i++)
        {
            Wait(0.12f);
            b.ShiftDown();
            down.Add(Gear(b));
        }
        Assert.Equal(["4", "3", "2", "1", "N", "R", "R"], down);
    }

    [Fact]
    public void Automatic_gearbox_starts_in_reverse_and_walks_gear_indices()
    {
        var b = Bike(automatic: true);
        Assert.False(b.NeutralGear);
        Assert.Equal(0, b.currentGear);
        b.ShiftUp();
        Assert.Equal(1, b.currentGear);
        Wait(1.02f);
        b.ShiftDown();
        Assert.Equal(0, b.currentGear);
        Assert.False(b.NeutralGear);
        Wait(0.12f);
        b.ShiftDown(); // nothing below reverse
        Assert.Equal(0, b.currentGear);
    }

    [Fact]
    public void After_an_up_shift_nothing_is_accepted_for_one_second_after_a_down_shift_for_a_tenth()
    {
        var b = Bike(automatic: true);
        b.ShiftUp();
        Assert.Equal(1, b.currentGear);
        Assert.Equal(1f, b.shiftTime);

        // 45 steps, still inside the 1 s lock; the 0.12 s below brings the total to 1.02 s.
        Wait(0.9f);
        b.ShiftUp();
        b.ShiftDown();
        Assert.Equal(1, b.currentGear);

        Wait(0.12f);
        b.ShiftUp();
        Assert.Equal(2, b.currentGear);

        Wait(1.02f);
        b.ShiftDown();
        Assert.Equal(1, b.currentGear);
        // shiftTime is not the length of the lock: it reads 2 here, yet the next change is
        // accepted after 0.12 s.
        Assert.Equal(2f, b.shiftTime);
        b.ShiftDown();
        Assert.Equal(1, b.currentGear);
        Wait(0.12f);
        b.ShiftDown();
        Assert.Equal(0, b.currentGear);
    }

    [Fact]
    public void Refused_changes_leave_the_change_timer_alone()
    {
        var b = Bike(automatic: true);
        // Setting the gear directly starts no timer, so any nonzero value below would come from
        // the refused call.
        b.currentGear = b.bikeSetting.gears.Length - 1;
        b.ShiftUp(); // top gear
        Assert.Equal(5, b.currentGear);
        Assert.Equal(0f, b.shiftTime);
        Assert.Equal(0f, b.shiftDelay);

        b.currentGear = 0;
        b.ShiftDown(); // reverse
        Assert.Equal(0, b.currentGear);
        Assert.Equal(0f, b.shiftTime);
    }
}
