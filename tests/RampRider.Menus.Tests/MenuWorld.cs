using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Menus.Tests;

/// <summary>
/// The real game offline: every scene of the build registered, a web client that answers nothing, recorders for
/// the native and ad plug-ins, and every class-level value of the services and menus back at its first-run state.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _dir;
    private readonly bool _ownDir;

    /// <param name="registerScenes">Whether the game's scenes are registered.</param>
    /// <param name="dataDir">A data folder to use and keep (a second start of the same install); by default a fresh one, removed after.</param>
    public MenuWorld(bool registerScenes = true, string? dataDir = null)
    {
        _ownDir = dataDir == null;
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "ramprider-menus-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir });
        Input = InputState.For(Runtime);
        Input.SetScreenSize(1280, 720);
        Web.Use(Runtime, new FakeWebClient());
        Plugins = PluginRegistry.For(Runtime);
        Plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        Plugins.Record(AdMediationHandler.PluginClassName);
        Plugins.Platform.Reachability = NetworkReachability.NotReachable;
        if (registerScenes) SceneCatalog.RegisterAll(Runtime);
    }

    public GameRuntime Runtime { get; }
    public InputState Input { get; }
    public PluginRegistry Plugins { get; }
    public string Scene => Runtime.Scenes.Active.Name;

    public void Step(int frames = 1) => Runtime.Run(frames, Frame);

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Runtime.RunUntil(condition, maxFrames, Frame);

    /// <summary>Starts the game at its first scene and runs until the menu is up and its buttons can be pressed.</summary>
    public void StartToMenu()
    {
        Runtime.Scenes.Load(0);
        if (RunUntil(() => Scene == RampRider.Content.SignIn.LoginScene.Name)) RampRider.Content.SignIn.LoginScene.AgreeAndEnterAsGuest();
        Assert.True(RunUntil(() => Scene == "Menu" && InterfacePress.Find("Btn_Play") != null), $"no interactive menu; at '{Scene}'");
    }

    /// <summary>Presses a button by name and lets the frame after it run.</summary>
    public void Press(string name)
    {
        Assert.True(InterfacePress.Press(name), $"'{name}' cannot be pressed on '{Scene}'; pressable: {string.Join(", ", InterfacePress.PressableNames())}");
        Step();
    }

    /// <summary>Runs until the button can be pressed, then presses it.</summary>
    public void PressWhenReady(string name, int maxFrames = 600)
    {
        Assert.True(RunUntil(() => InterfacePress.Find(name) != null, maxFrames), $"'{name}' never became pressable on '{Scene}'; pressable: {string.Join(", ", InterfacePress.PressableNames())}");
        Press(name);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownDir) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
