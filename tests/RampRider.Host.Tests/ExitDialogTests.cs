using System.Numerics;
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Game;
using RampRider.Host.Plugins;

namespace RampRider.Host.Tests;

/// <summary>The exit dialog over a ride on the test track, in the game's own start-up with the desktop plug-ins.</summary>
public sealed class ExitDialogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-exit-" + Guid.NewGuid().ToString("N"));
    private readonly GameRuntime _runtime;
    private readonly DesktopServices _desktop;
    private readonly InputState _input;

    public ExitDialogTests()
    {
        var options = CommandLine.Parse(["--data-dir", _dir, "--publisher", ClosedPort()]);
        _runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Clock = new FixedClock() });
        SceneCatalog.RegisterAll(_runtime);
        _desktop = ServicesSetup.Install(_runtime, options);
        _input = InputState.For(_runtime);
        _runtime.Scenes.Load(SceneCatalog.FirstScene);
    }

    private static string ClosedPort()
    {
        return $"http://127.0.0.1:{Ports.Closed()}";
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _runtime.Step(1f / 60f);
            // Refused connections answer within moments; give them that before game time runs on.
            for (int wait = 0; wait < 200 && RampRider.Engine.Net.WebRequest.PendingCount > 0; wait++) Thread.Sleep(1);
        }
    }

    private void Tap(KeyCode key)
    {
        _input.SetKey(key, true);
        Frames(1);
        _input.SetKey(key, false);
        Frames(1);
    }

    private Vector3 BikePosition => _runtime.FindComponents<BikeControl>(false).Single().Transform.Position;

    [Fact]
    public void The_exit_dialog_stops_the_ride_and_a_second_escape_answers_it_no()
    {
        // Start-up hands over to the menu; the ride on the test track is started from there.
        for (int i = 0; i < 1200 && !(_runtime.Scenes.Active.Name is "Menu" or "TestTrack" && _desktop.Overlay != null); i++) Frames(1);
        if (_runtime.Scenes.Active.Name != "TestTrack") _runtime.Scenes.Load("TestTrack");
        Frames(1);
        Assert.Equal("TestTrack", _runtime.Scenes.Active.Name);
        Frames(60);

        // Riding away at full throttle, then Escape.
        _input.SetKey(KeyCode.W, true);
        Frames(90);
        Tap(KeyCode.Escape);
        var overlay = _desktop.Overlay!;
        Assert.True(overlay.IsAlertShown);
        // Drawn last: nothing of the ride's interface comes over the dialog.
        var ui = InterfaceSystem.For(_runtime);
        ui.Collect();
        Assert.Same(overlay.SceneObject, ui.Canvases[^1].SceneObject);
        var at = BikePosition;
        double game = _runtime.Time.GameSeconds;
        Frames(120);
        Assert.Equal(game, _runtime.Time.GameSeconds);
        Assert.Equal(at, BikePosition);

        Tap(KeyCode.Escape);
        Assert.False(overlay.IsAlertShown);
        Frames(30);
        Assert.False(overlay.IsAlertShown);
        Assert.False(_runtime.QuitRequested);
        Assert.True(_runtime.Time.GameSeconds > game + 0.4);
        Assert.True(Vector3.Distance(at, BikePosition) > 0.5f);

        // Yes quits.
        Tap(KeyCode.Escape);
        Assert.True(overlay.IsAlertShown);
        overlay.Answer(true);
        Frames(2);
        Assert.True(_runtime.QuitRequested);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
