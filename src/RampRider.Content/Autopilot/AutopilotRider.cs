using RampRider.Content.Bikes;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.Autopilot;

/// <summary>
/// The autopilot: kept across scene loads, it rides whatever ride is active as a player would. It plugs its own
/// input device into the active bike's controller and works it (steering, throttle, brake, boost, hand brake) along
/// the level's riding line; it never moves the bike or touches its body. Riding runs in the physics step, so it sees
/// the same steps at any frame rate; pages are answered per frame.
/// </summary>
public sealed class AutopilotRider : Component
{
    /// <summary>Where the riding line of a scene comes from; null for a scene without one.</summary>
    public static Func<Scene, IReadOnlyList<LinePoint>?> LineFor { get; set; } = LevelLines.For;

    /// <summary>Continues taken before the autopilot gives a ride up.</summary>
    public int MaxContinues = 6;

    private AutopilotDriver? _driver;
    private SceneObject? _bikeObject;
    private BikeControl? _bike;
    private Engine.Physics.RigidBody? _body;
    private GameManager.e_GAMESTATE _lastState;
    private bool _relocate;
    private DriverControls _controls;
    private float _doneFor;
    private float _offerFor;
    private bool _paid;

    public ScriptedBikeInput Input { get; } = new();
    public AutopilotDriver? Driver => _driver;
    public int Crashes { get; private set; }
    public int Continues { get; private set; }
    public bool GaveUp { get; private set; }

    /// <summary>Starts the autopilot for this engine: every ride from now on is ridden by it.</summary>
    /// <param name="quitWhenDone">End the game a moment after the ride is over (headless runs).</param>
    public static AutopilotRider Install(bool quitWhenDone = false)
    {
        var o = new SceneObject("Autopilot");
        o.KeepAcrossLoads();
        Log.Info("---- Autopilot on");
        var rider = o.AddComponent<AutopilotRider>();
        rider.QuitWhenDone = quitWhenDone;
        return rider;
    }

    /// <summary>End the game <see cref="QuitDelay"/> seconds (unscaled) after the ride is over.</summary>
    public bool QuitWhenDone;
    public float QuitDelay = 1f;

    /// <summary>The ride is over: finished, failed, given up, or the line ridden to its end.</summary>
    public bool Done
    {
        get
        {
            var gm = GameManager._instance;
            if (gm == null || _driver == null) return false;
            return gm.m_GameState is GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail || GaveUp || _driver.AtEnd;
        }
    }

    /// <summary>The continue page's button that pays for a continue with cash, and the one that declines it.</summary>
    public const string PayButton = "Btn_CashDeduct", DeclineButton = "Btn_Cancel";
    /// <summary>Seconds (unscaled) a page is looked at before its button is pressed, as a player would.</summary>
    public float ReactionSeconds = 0.5f;

    private SceneDirector? _scenes;

    protected override void OnCreated()
    {
        _scenes = GameRuntime.Current.Scenes;
        _scenes.SceneLoaded += BindLoaded;
    }

    protected override void OnDestroyed()
    {
        if (_scenes != null) _scenes.SceneLoaded -= BindLoaded;
        _scenes = null;
    }

    // A ride's scene, once built: the bike is taken over and its line made ready now, in the load, rather than
    // in the ride's first step (the physics step still binds a bike that comes later).
    private void BindLoaded(Scene scene)
    {
        var gm = GameManager._instance;
        if (gm == null || gm.IsDestroyed || gm.SceneObject.Scene != scene || gm.mg_Player == null) return;
        if (gm.mg_Player != _bikeObject) Bind(gm);
    }

    protected override void OnFrame()
    {
        AnswerContinueOffer();
        if (!QuitWhenDone) return;
        _doneFor = Done ? _doneFor + Time.UnscaledFrameSeconds : 0f;
        if (_doneFor >= QuitDelay && !GameRuntime.Current.QuitRequested)
        {
            Log.Info($"---- Autopilot: ride over ({GameManager._instance?.m_GameState}), quitting");
            GameRuntime.Current.RequestQuit();
        }
    }

    protected override void OnPhysicsStep()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.mg_Player == null)
        {
            _bikeObject = null;
            return;
        }
        if (gm.mg_Player != _bikeObject) Bind(gm);
        if (_driver == null || _bike == null || _body == null) return;

        var state = gm.m_GameState;
        if (state != _lastState)
        {
            if (state == GameManager.e_GAMESTATE.Life)
            {
                Crashes++;
                var p = _bike.Transform.Position;
                // Where and how: what a riding line needs mending for.
                Log.Info($"---- Autopilot: crash {Crashes} at {_driver.Progress:0.0} of {_driver.Path.Length:0} m, segment {_driver.Path.SegmentAt(_driver.Progress)}, ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}), {_driver.Gap:0.0} m off the line, speed {_body.Velocity.Length() * BikeControl.DisplaySpeedFactor(Prefs.GetInt(MyGamePrefs.SelectedBike)):0} for {_driver.TargetSpeed:0}");
            }
            // Back in the ride after a page: a continue has put the bike at a save point.
            if (state == GameManager.e_GAMESTATE.GamePlay && _lastState == GameManager.e_GAMESTATE.Life)
            {
                _relocate = true;
                Continues++;
            }
            _lastState = state;
        }
        if (state != GameManager.e_GAMESTATE.GamePlay || _bike.crash)
        {
            Release();
            return;
        }
        if (_relocate)
        {
            _relocate = false;
            _driver.Relocate(_bike.Transform.Position);
        }

        int bikeIndex = Prefs.GetInt(MyGamePrefs.SelectedBike);
        float factor = BikeControl.DisplaySpeedFactor(bikeIndex);
        var view = new BikeView(
            _bike.Transform.Position,
            _bike.Transform.Forward,
            _body.Velocity.Length() * factor,
            factor,
            BikeCatalog.Get(Math.Clamp(bikeIndex, 0, BikeCatalog.Count - 1)).Wheelbase,
            _bike.bikeSetting.maxSteerAngle);
        _driver.Step(view, Time.Delta, Time.SceneSeconds, ref _controls);
        Input.Horizontal = _controls.Steer;
        Input.Vertical = _controls.Throttle;
        Input.Jump = _controls.HandBrake;
        Input.Boost = _controls.Boost;
        if (_driver.AtEnd) Release(handBrake: true);
    }

    // The continue offer: pay for it with cash, up to the bound; then, or when the payment is refused, decline.
    private void AnswerContinueOffer()
    {
        var gm = GameManager._instance;
        if (_driver == null || gm == null || gm.m_GameState != GameManager.e_GAMESTATE.Life)
        {
            _offerFor = 0f;
            _paid = false;
            return;
        }
        _offerFor += Time.UnscaledFrameSeconds;
        if (_offerFor < ReactionSeconds) return;
        if (!_paid && Continues < MaxContinues)
        {
            if (!PressButton(PayButton)) return; // the page is not up yet
            _paid = true;
            _offerFor = 0f;
            // A granted continue ends the offer; the next step's state change counts it.
            return;
        }
        // Still offered a while after paying: the cash did not reach. Or the bound is reached: give the ride up.
        if (_paid && _offerFor < 2f * ReactionSeconds + 1f) return;
        if (PressButton(DeclineButton))
        {
            GaveUp = true;
            Log.Info($"---- Autopilot: gave the ride up after {Continues} continues");
        }
    }

    /// <summary>Clicks an active button of that name in the active scene or among the kept objects, as a finger would.</summary>
    public static bool PressButton(string name)
    {
        var runtime = GameRuntime.Current;
        return Press(runtime.Scenes.Active.RootObjects, name) || Press(runtime.Scenes.Kept.RootObjects, name);
    }

    private static bool Press(IReadOnlyList<SceneObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var b = Find(roots[i].Transform, name);
            if (b != null)
            {
                b.Click();
                return true;
            }
        }
        return false;
    }

    private static Engine.Interface.ButtonWidget? Find(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.SceneObject.Name == name && t.SceneObject.GetComponent<Engine.Interface.ButtonWidget>() is { IsActiveAndEnabled: true, Interactable: true } b) return b;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private void Bind(GameManager gm)
    {
        _bikeObject = gm.mg_Player;
        _bike = _bikeObject?.GetComponent<BikeControl>();
        _body = _bikeObject?.GetComponent<Engine.Physics.RigidBody>();
        _driver = null;
        Crashes = 0;
        Continues = 0;
        GaveUp = false;
        _lastState = gm.m_GameState;
        if (_bike == null || _body == null) return;
        var points = LineFor(Scenes.Active);
        if (points == null || points.Count < 2)
        {
            Log.Warning($"---- Autopilot: scene '{Scenes.Active.Name}' has no riding line; the bike is left alone.");
            return;
        }
        _driver = new AutopilotDriver(new RidingPath(points));
        _bike.Input = Input;
        _driver.Relocate(_bike.Transform.Position);
        Log.Info($"---- Autopilot: riding '{Scenes.Active.Name}' along {points.Count} points, {_driver.Path.Length:0} m");
    }

    private void Release(bool handBrake = false)
    {
        Input.Horizontal = 0f;
        Input.Vertical = 0f;
        Input.Boost = false;
        Input.Jump = handBrake;
    }

}
