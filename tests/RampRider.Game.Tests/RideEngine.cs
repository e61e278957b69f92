using RampRider.Content.Ride;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;

namespace RampRider.Game.Tests;

/// <summary>A test engine with the game scenes registered, a screen, and the log lines of the run.</summary>
public sealed class RideEngine : TestEngine
{
    public const float Frame = 1f / 60f;
    private readonly List<string> _log = new();
    private readonly IDisposable _sink;

    public RideEngine(Action<PreferenceStore>? prefs = null) : base(Frame)
    {
        RideSounds.Warm(); // the music is made on a worker thread; tests hear it from the first frame
        InputState.For(Runtime).SetScreenSize(1280, 720);
        prefs?.Invoke(Runtime.Preferences);
        GameSceneBuilder.Register(Runtime);
        _sink = Log.AddSink((_, line) => { lock (_log) _log.Add(line); });
    }

    public PreferenceStore Prefs => Runtime.Preferences;

    /// <summary>Loads the game scene of the stored level (as the level-complete page picks it) and runs one frame.</summary>
    public RideEngine Start()
    {
        Runtime.Scenes.Load(GameScenes.ForLevel(Prefs.GetInt(MyGamePrefs.SelectedLevel, 1)));
        Frames(1);
        return this;
    }

    public GameManager Gm => GameManager._instance ?? throw new InvalidOperationException("no ride manager");
    public UI_Handler Ui => UI_Handler._instance ?? throw new InvalidOperationException("no page controller");
    public LCPropertiesHandler Lc => LCPropertiesHandler._instance ?? throw new InvalidOperationException("no level-complete page");
    public PlayerHandler Player => PlayerHandler._instance ?? throw new InvalidOperationException("no rider");
    public GameManager.e_GAMESTATE State => Gm.m_GameState;

    public void Seconds(float s) => Runtime.Run((int)MathF.Ceiling(s / Frame), Frame);

    public bool Logged(string line)
    {
        lock (_log) return _log.Any(l => l.Contains(line, StringComparison.Ordinal));
    }

    public int LoggedCount(string line)
    {
        lock (_log) return _log.Count(l => l.Contains(line, StringComparison.Ordinal));
    }

    /// <summary>A page is in when its card has grown to full size.</summary>
    public bool PageIn(int page)
    {
        var card = Ui._UIObject.First(p => p.mi_PageID == page).mg_Object!.Transform.Find("Card")!;
        return card.LocalScale.X > 0.99f;
    }

    public T Find<T>(string objectName) where T : class =>
        SceneObject.FindComponents<T>(includeInactive: true).FirstOrDefault(c => ((Component)(object)c).Name == objectName)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public void Press(string button) => Find<ButtonWidget>(button).Click();

    protected override void Dispose(bool disposing)
    {
        _sink.Dispose();
        base.Dispose(disposing);
    }
}
