/*
 * Drives the built game through a scripted walk: six named buttons are pressed during a 900-frame
 * run on an X display, and the last step saves a screenshot. The verdict rests on the process
 * outcome, the lines it printed and the number of colours in the picture.
 */
namespace RampRider.Host.Tests;

/// <summary>The walk from start-up through the menu and the garage to the ride, in the drawn game, by button names.</summary>
public class MenuWalkSmokeTests
{
    [SkippableFact]
    public void The_drawn_game_walks_from_the_menu_through_the_garage_into_the_ride()
    {
        using var display = VirtualDisplay.Acquire();
        Skip.If(display == null, "No DISPLAY is set and Xvfb is not on PATH: the windowed smoke test needs one of them (CI installs xvfb).");
        using var dir = new TempFolder("ramprider-host-walk");
        var png = Path.Combine(dir, "ride.png");
        var run = GameProcess.Run(display!.Name, TimeSpan.FromSeconds(240),
            "--press", "Btn_PrivacyPolicyBox,Btn_UserAgreementBox,Btn_Guest,Btn_Play,Btn_Select,Btn_Play", "--frames", "900", "--screenshot", png,
            "--data-dir", Path.Combine(dir, "data"), "--set", "msaa=0");
        // Checked before the exit code, so a hang is reported as a hang and not as a missing
        // picture.
        Assert.False(run.TimedOut, "the walk did not finish in time:\n" + run.Output);
        Assert.True(run.ExitCode == 0 && File.Exists(png), $"exit {run.ExitCode}, no picture:\n{run.Output}");
        foreach (var step in new[] { "---- Pressed 'Btn_Play'", "---- Pressed 'Btn_Select'", "---- SelectedLevel:::: 1", "---- Activated_Level:::: 1" })
            Assert.True(run.Output.Contains(step, StringComparison.Ordinal), $"'{step}' missing:\n{run.Output}");
        // Split gives one piece more than there are matches: two presses, in the menu and after
        // Btn_Select, make 3 pieces, and 3 - 1 = 2.
        Assert.Equal(2, run.Output.Split("---- Pressed 'Btn_Play'").Length - 1);
        var pic = new Picture(png);
        Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours: the ride frame looks blank");
    }
}
