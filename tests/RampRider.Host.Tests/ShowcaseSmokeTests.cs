using RampRider.Content.Showcase;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Host.Tests;

/// <summary>
/// The windowed game under a virtual display: the showcase is drawn, saved as a PNG and read back, and pixels are
/// checked against where the engine's own layout puts the widgets.
/// </summary>
public class ShowcaseSmokeTests
{
    private const string NoDisplay = "No DISPLAY is set and Xvfb is not on PATH: the windowed smoke test needs one of them (CI installs xvfb).";

    /// <summary>The showcase's widget rectangles on a 1280x720 screen, from the engine alone.</summary>
    private static Dictionary<string, RectF> Layout()
    {
        using var dir = new TempFolder("ramprider-host-layout");
        using var rt = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        rt.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.BuildIndex, ShowcaseScene.Build);
        rt.Scenes.Load(ShowcaseScene.Name);
        rt.Step(1f / 60f);
        var rects = new Dictionary<string, RectF>();
        foreach (var name in new[] { "Panel", "Btn_Showcase", "Bar", "BarBack", "Dropdown_Language", "GearPanel", "Scroll" })
            rects[name] = SceneObject.Find(name)!.GetComponent<LayoutRect>()!.ScreenRect;
        return rects;
    }

    [SkippableFact]
    public void Showcase_screenshot_is_drawn_and_shows_the_widgets_where_their_layout_puts_them()
    {
        using var display = VirtualDisplay.Acquire();
        Skip.If(display == null, NoDisplay);
        using var dir = new TempFolder("ramprider-host-smoke");
        var png = Path.Combine(dir, "showcase.png");
        var run = GameProcess.Run(display!.Name, TimeSpan.FromSeconds(90),
            "--scene", "Showcase", "--frames", "30", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"), "--set", "msaa=0");
        Assert.False(run.TimedOut, "the game did not finish 30 frames in time:\n" + run.Output);
        Assert.True(run.ExitCode == 0 && File.Exists(png), $"exit {run.ExitCode}, no picture:\n{run.Output}");

        var pic = new Picture(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours: the frame looks blank");

        // The world: blue sky above the horizon at the top, green ground at the bottom right.
        var sky = pic.At(800, 700);
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"sky {sky}");
        var ground = pic.At(1250, 40);
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"ground {ground}");

        var L = Layout();
        // The panel: dark and bluish, just inside its left edge where no child sits.
        var panel = L["Panel"];
        var p = pic.At(panel.X + 12, panel.Center.Y);
        Assert.True(p.R < 90 && p.G < 90 && p.B < 110 && p.B >= p.R, $"panel at {panel.X + 12},{panel.Center.Y}: {p}");
        // Just outside the panel on the right: the scene, not the panel.
        var outside = pic.At(panel.XMax + 30, panel.YMax - 20);
        Assert.True(outside.B > 150, $"right of the panel {outside}");

        // The button is accent orange a little inside its left end (clear of its caption).
        var btn = L["Btn_Showcase"];
        var b = pic.At(btn.X + 25, btn.Center.Y);
        Assert.True(b.R > 200 && b.G is > 120 and < 200 && b.B < 90, $"button at {btn.X + 25},{btn.Center.Y}: {b}");
        var above = pic.At(btn.X + 25, btn.YMax + 8);
        Assert.True(above.R < 120, $"above the button {above}");

        // The bar is filled to 65 %: green before that, the dark track after it.
        var bar = L["Bar"];
        var filled = pic.At(bar.X + bar.Width * 0.3f, bar.Center.Y);
        Assert.True(filled.G > filled.R + 60 && filled.G > filled.B + 30, $"filled bar {filled}");
        var empty = pic.At(bar.X + bar.Width * 0.9f, bar.Center.Y);
        Assert.True(empty.G < 90, $"unfilled bar {empty}");

        // The drop-down is a white box; the gear readout a dark disc at the top right.
        var dd = L["Dropdown_Language"];
        var d = pic.At(dd.X + 14, dd.Center.Y);
        Assert.True(d.R > 220 && d.G > 220 && d.B > 220, $"drop-down {d}");
        var gear = L["GearPanel"];
        var g = pic.At(gear.Center.X, gear.YMax - 12);
        Assert.True(g.R < 90 && g.B < 110, $"gear panel {g}");
    }

    [SkippableFact]
    public void Render_benchmark_runs_briefly_and_reports_its_figures()
    {
        // Keeps the benchmark command working; the figures themselves are measured by hand (docs/performance.md).
        using var display = VirtualDisplay.Acquire();
        Skip.If(display == null, NoDisplay);
        using var dir = new TempFolder("ramprider-host-bench");
        var run = GameProcess.Run(display!.Name, TimeSpan.FromSeconds(90),
            "--scene", "Showcase", "--bench", "--frames", "40", "--set", "showcase.objects=500", "--set", "msaa=0", "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var line = run.Output.Split('\n').Last(l => l.Contains("\"bench\":\"render\"", StringComparison.Ordinal));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        Assert.True(root.GetProperty("medianMs").GetDouble() > 0);
        Assert.True(root.GetProperty("bytesPerFrame").GetDouble() >= 0);
        // 500 crates in four materials are drawn as a handful of instanced calls, not one call each.
        Assert.InRange(root.GetProperty("drawCalls").GetInt32(), 1, 60);
        // Drawing the world and the interface allocates nothing once the scene is up (bytes per measured frame).
        var parts = root.GetProperty("bytesByPart");
        Assert.True(parts[1].GetInt64() == 0 && parts[2].GetInt64() == 0, $"drawing allocated per frame: {parts}");
    }

    [SkippableFact]
    public void Android_platform_runs_with_tilt_emulation_and_exits_cleanly()
    {
        using var display = VirtualDisplay.Acquire();
        Skip.If(display == null, NoDisplay);
        using var dir = new TempFolder("ramprider-host-android");
        var run = GameProcess.Run(display!.Name, TimeSpan.FromSeconds(90),
            "--scene", "Showcase", "--platform", "android", "--frames", "10", "--data-dir", dir, "--set", "msaa=0");
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
    }
}
