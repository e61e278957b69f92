using System.Globalization;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Records every ride's input, one entry per physics step as the bike reads it, and folds the bike's and rider's
/// state into a hash after every step; or, given a replay, feeds the bike the recorded input instead of its
/// rider's. The presses on the ride's pages that change the ride (a continue taken or declined) are kept with the
/// step they came after, and played back there. A ride starts with the first step of the game scene's bike and ends with the level (finished or
/// failed) or the scene. The last ride and each level's fastest finished ride are kept in the data folder, packed
/// and written off the frames by an <see cref="IdleWorker"/>; the engine's end waits for them.
/// </summary>
public sealed class ReplayTape : EngineSystem
{
    public const string FolderName = "replays";
    public const string LastRideFile = "last.replay";

    private SceneObject? _player;
    private BikeControl? _bike;
    // Room for a four-minute ride from the start (12 bytes a step): growing the list as the ride went on made
    // the ride's steps allocate. A finished ride's list goes with its replay; the next one's is made as the scene
    // loads, with the room of its ghost, not in the ride's frames.
    private const int RoomSteps = 12_000;
    private List<ReplayStep> _recorded = new(RoomSteps);
    private GhostTrack.Room? _ghostRoom;
    private int _ghostRoomParts = 32;
    private readonly List<ReplayEvent> _events = [];
    private int _nextEvent;
    private int _continuesSeen;
    private bool _failSeen;
    private RideStateHash _hash = RideStateHash.New();
    private int _steps;
    private int _rideSteps;
    private int _level;
    private int _bikeIndex;
    private bool _over = true;
    // The ghost of this ride (recorded), and the one shown beside it (the level's best run).
    private GhostTrack? _ghost;
    private Transform[] _ghostParts = [];
    private Vector3[] _ghostAt = [];
    private Quaternion[] _ghostTurn = [];
    private BikeControl? _ghostShownFor;
    private Task<GhostLoad>? _ghostLoad;
    private readonly IdleWorker _files = new("Ride files");

    private ReplayTape(string build) => Build = build;

    /// <summary>Which build this is: replays of any other are refused.</summary>
    public string Build { get; }

    /// <summary>The replay being played back, or null while rides are recorded.</summary>
    public Replay? Playing { get; private set; }

    /// <summary>The state hash of the ride so far (of the whole ride once it is over).</summary>
    public ulong Hash => _hash.Value;

    /// <summary>Physics steps of the ride so far.</summary>
    public int Steps => _steps;

    /// <summary>A ride was begun and is over; for a replay, every recorded step has been played.</summary>
    public bool Over => _over && _bike != null;

    /// <summary>Playing back: after the last step, whether the ride ended in the recorded state; null before.</summary>
    public bool? Matched { get; private set; }

    /// <summary>When set, the state hash after every step of the ride is added to it: where two rides part shows.</summary>
    public List<ulong>? Trace { get; private set; }

    /// <summary>Keeps the hash after every step in <see cref="Trace"/> from now on.</summary>
    public void KeepTrace() => Trace ??= [];

    /// <summary>The replay written at the end of the last recorded ride.</summary>
    public Replay? LastRecorded { get; private set; }

    /// <summary>The last recorded ride finished its level faster than any before it (or was the first to finish it).</summary>
    public bool LastWasNewBest { get; private set; }

    /// <summary>Raised when a recorded ride is over, with its replay (on its way to the data folder: <see cref="FlushWrites"/>).</summary>
    public event Action<Replay>? Recorded;

    public string Folder => Path.Combine(Runtime.DataDirectory, FolderName);

    public static string BestRideFile(int level) => $"level{level:00}.replay";

    /// <summary>The ghost (the look, sampled) of the best run kept for a level, beside its replay.</summary>
    public static string BestGhostFile(int level) => $"level{level:00}.ghost";

    /// <summary>The level's best run shown beside the ride, or null (none kept, or played back).</summary>
    public GhostRider? Ghost { get; private set; }

    /// <summary>The look of the last recorded ride, sampled every few steps.</summary>
    public GhostTrack? LastGhost { get; private set; }

    public static ReplayTape? For(GameRuntime? runtime) => runtime?.GetSystem<ReplayTape>();

    /// <summary>Records every ride of <paramref name="runtime"/> from now on.</summary>
    public static ReplayTape Install(GameRuntime runtime, string build)
    {
        if (For(runtime) is { } tape) return tape;
        // After the physics world in the step: the hash is of the state the step ends in, and a press played back
        // after a step comes where a frame's press would, before the next step begins.
        PhysicsWorld.For(runtime);
        return runtime.AddSystem(new ReplayTape(build));
    }

    /// <summary>From the next ride on, feed the bike <paramref name="replay"/>'s input instead of recording.</summary>
    public void Play(Replay replay)
    {
        Playing = replay;
        Matched = null;
    }

    /// <summary>The fastest finished ride kept for <paramref name="level"/>, or null (a damaged or foreign one is left out with a log line).</summary>
    public Replay? LoadBest(int level) => Load(Path.Combine(Folder, BestRideFile(level)), quiet: true);

    public Replay? Load(string path, bool quiet = false)
    {
        // A file of the last ride may still be on its way to the disk.
        FlushWrites();
        return Read(path, Build, quiet);
    }

    private static Replay? Read(string path, string build, bool quiet)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var r = Replay.TryRead(File.ReadAllBytes(path), build, out string why);
            if (r == null && !quiet) Log.Warning($"---- Replay {path} left out: {why}");
            return r;
        }
        catch (IOException ex)
        {
            Log.Warning($"---- Replay {path} unreadable: {ex.Message}");
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"---- Replay {path} unreadable: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Called by the bike as it reads its rider in a physics step: records the values, or replaces them with the
    /// recorded ones.
    /// </summary>
    internal void Read(BikeControl bike, ref float steer, ref float throttle, ref bool handBrake, ref bool boost, ref bool shiftUp, ref bool shiftDown)
    {
        if (bike != _bike)
        {
            if (!Bind()) return;
            if (bike != _bike) return;
        }
        if (_over) return;
        if (Playing is { } replay)
        {
            var s = _steps < replay.Steps.Count ? replay.Steps[_steps] : default;
            steer = s.Steer;
            throttle = s.Throttle;
            handBrake = s.HandBrake;
            boost = s.Boost;
            shiftUp = s.ShiftUp;
            shiftDown = s.ShiftDown;
            return;
        }
        while (_recorded.Count < _steps) _recorded.Add(default);
        _recorded.Add(new ReplayStep(steer, throttle, handBrake, boost, shiftUp, shiftDown));
    }

    protected override void PhysicsStep(float dt)
    {
        var gm = GameManager._instance;
        if (gm == null || gm.IsDestroyed || gm.mg_Player == null) return;
        if (gm.mg_Player != _player && !Bind()) return;
        if (_over || _bike == null || _bike.IsDestroyed) return;

        if (Playing == null) NotePresses(gm);
        _hash.AddRide(_bike);
        Trace?.Add(_hash.Value);
        _steps++;
        if (Playing == null && (_steps - 1) % GhostTrack.StepsPerSample == 0) SampleGhost();
        var state = gm.m_GameState;
        if (state == GameManager.e_GAMESTATE.GamePlay) _rideSteps++;

        if (Playing is { } replay)
        {
            PlayPresses(replay, gm);
            if (_steps >= replay.Steps.Count)
            {
                _over = true;
                Matched = _hash.Value == replay.EndHash;
                Log.Info($"---- Replay played: {_steps} steps, state 0x{_hash.Value:X16}, {(Matched == true ? "the recorded state" : $"NOT the recorded 0x{replay.EndHash:X16}")}");
            }
            return;
        }
        if (state is GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail)
            Finish(state == GameManager.e_GAMESTATE.LevelComplete);
    }

    /// <summary>
    /// The unstick key was pressed with the camera at <paramref name="heading"/>: kept with the ride being recorded.
    /// False while a replay plays: the press is not the replay's, which unsticks where its recording did.
    /// </summary>
    internal bool NoteUnstick(float heading)
    {
        if (Playing != null && !_over) return false;
        if (Playing == null && !_over && _bike != null) _events.Add(new ReplayEvent(_steps, ReplayEventKind.Unstick, heading));
        return true;
    }

    // Pages are pressed in frames, between steps: what changed since the step before is kept as coming after it.
    private void NotePresses(GameManager gm)
    {
        if (gm.Continues != _continuesSeen)
        {
            _continuesSeen = gm.Continues;
            _events.Add(new ReplayEvent(_steps, ReplayEventKind.Continue));
        }
        bool failed = gm.m_GameState == GameManager.e_GAMESTATE.LevelFail;
        if (failed && !_failSeen) _events.Add(new ReplayEvent(_steps, ReplayEventKind.Decline));
        _failSeen = failed;
    }

    // Played where they were pressed: after the same step, before the next one.
    private void PlayPresses(Replay replay, GameManager gm)
    {
        var events = replay.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Step <= _steps)
        {
            var e = events[_nextEvent++];
            if (e.Step < _steps) continue;
            Log.Info($"---- Replay: {e.Kind} after step {e.Step}");
            // The effect, not the button: playing a replay back never spends the player's cash.
            switch (e.Kind)
            {
                case ReplayEventKind.Continue: gm.Call_VideoSuccessEvent(); break;
                case ReplayEventKind.Decline: UI_Handler._instance?.OnBtnClick("Btn_Cancel"); break;
                case ReplayEventKind.Unstick: BikeCamera._instance?.Unstick(e.Value); break;
            }
        }
    }

    protected override void SceneLoaded(Scene scene)
    {
        // What the scene's ride will record into, made now, while the scene is built, instead of in its first frames.
        if (Playing != null) return;
        RoomForSteps();
        _ghostRoom ??= GhostTrack.Room.For(_ghostRoomParts, touched: true);
        _files.Start();
    }

    // A finished ride's list went with its replay: the next ride's is made with its room.
    private void RoomForSteps()
    {
        if (_recorded.Capacity < RoomSteps) _recorded = new(RoomSteps);
    }

    protected override void SceneUnloading(Scene scene)
    {
        // Leaving a ride half-way keeps it as the last ride.
        if (!_over && _bike != null && Playing == null) Finish(false);
        _player = null;
        _bike = null;
        _over = true;
        _ghostShownFor = null;
        Ghost = null;
    }

    // The game scene's bike: a new one starts a new ride.
    private bool Bind()
    {
        var gm = GameManager._instance;
        var player = gm?.mg_Player;
        if (gm == null || player == null) return false;
        var bike = player.GetComponent<BikeControl>();
        if (bike == null) return false;
        _player = player;
        _bike = bike;
        RoomForSteps();
        _recorded.Clear();
        _events.Clear();
        _nextEvent = 0;
        _continuesSeen = gm.Continues;
        _failSeen = false;
        _hash = RideStateHash.New();
        _steps = 0;
        _rideSteps = 0;
        _over = false;
        Matched = null;
        Trace?.Clear();
        _level = LevelManager._instance?.mi_SelectedLevel ?? Prefs.GetInt(MyGamePrefs.SelectedLevel);
        _bikeIndex = Prefs.GetInt(MyGamePrefs.SelectedBike);
        _ghost = null;
        if (Playing == null)
        {
            var parts = new List<(string Path, Transform Part)>();
            DrawnParts(player.Transform, "", parts);
            var room = _ghostRoom is { } r && r.Fits(parts.Count) ? r : GhostTrack.Room.For(parts.Count);
            _ghostRoom = null;
            _ghostRoomParts = Math.Max(_ghostRoomParts, parts.Count);
            _ghost = new GhostTrack(_level, _bikeIndex, parts.ConvertAll(p => p.Path), room);
            _ghostParts = parts.ConvertAll(p => p.Part).ToArray();
            _ghostAt = new Vector3[_ghostParts.Length];
            _ghostTurn = new Quaternion[_ghostParts.Length];
        }
        return true;
    }

    // Every drawn part below the bike, by its child-index path: the rider sits on the bike when a ride starts.
    private static void DrawnParts(Transform t, string path, List<(string, Transform)> parts)
    {
        // With its mesh's vertex count: a ghost kept from another build whose bike is built otherwise shows only
        // the parts that still match.
        if (t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            parts.Add((path + "#" + mesh.VertexCount.ToString(CultureInfo.InvariantCulture), t));
        for (int i = 0; i < t.ChildCount; i++)
            DrawnParts(t.GetChild(i), path.Length == 0 ? i.ToString(CultureInfo.InvariantCulture) : path + "/" + i.ToString(CultureInfo.InvariantCulture), parts);
    }

    private void SampleGhost()
    {
        if (_ghost == null || _player == null) return;
        var root = _player.Transform;
        var at = root.Position;
        var turn = root.Rotation;
        var back = Quaternion.Inverse(turn);
        for (int i = 0; i < _ghostParts.Length; i++)
        {
            var part = _ghostParts[i];
            _ghostAt[i] = Vector3.Transform(part.Position - at, back);
            _ghostTurn[i] = back * part.Rotation;
        }
        _ghost.Add(at, turn, _ghostAt, _ghostTurn);
    }

    protected override void Frame()
    {
        if (_ghostLoad is { IsCompleted: true } done)
        {
            _ghostLoad = null;
            if (done.IsCompletedSuccessfully) ShowGhost(done.Result);
        }
        // The best run joins a recorded ride as soon as its bike is there; a replay played back rides alone.
        if (_bike == null || _over || Playing != null || _ghostShownFor == _bike || LevelManager._instance == null) return;
        _ghostShownFor = _bike;
        Ghost = null;
        _ghostLoad = LoadGhostLater(Path.Combine(Folder, BestGhostFile(_level)));
    }

    // Read and unpacked beside the ride, so its first frames never wait for it, and after any write of it still
    // pending (a restart straight after a new best). A method of its own: the closure would otherwise be made in
    // every frame.
    private Task<GhostLoad> LoadGhostLater(string path)
    {
        var load = new TaskCompletionSource<GhostLoad>(TaskCreationOptions.RunContinuationsAsynchronously);
        _files.Post(() =>
        {
            try { load.SetResult(ReadGhost(path)); }
            catch (Exception ex) { load.SetException(ex); throw; }
        });
        return load.Task;
    }

    private void ShowGhost(GhostLoad loaded)
    {
        if (loaded.Why.Length > 0) Log.Warning($"---- Ghost {loaded.Path} left out: {loaded.Why}");
        var bikes = GameManager._instance?.mg_PlayerBikes;
        if (loaded.Track is not { } track || _bike == null || _over || _ghostShownFor != _bike || track.Level != _level
            || bikes == null || track.Bike < 0 || track.Bike >= bikes.Length || bikes[track.Bike] is not { } source) return;
        Ghost = GhostRider.Build(track, source, GhostClock);
        Log.Info($"---- Ghost of level {_level}'s best run: bike {track.Bike}, {Ghost.PartCount} parts, {track.LengthSteps * Runtime.Time.FixedStep:0.0} s");
    }

    private readonly record struct GhostLoad(GhostTrack? Track, string Why, string Path);

    private static GhostLoad ReadGhost(string path)
    {
        try
        {
            if (!File.Exists(path)) return new(null, "", path);
            var track = GhostTrack.TryRead(File.ReadAllBytes(path), out string why);
            return new(track, why, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, $"unreadable ({ex.Message})", path);
        }
    }

    // Steps into the ride: the ghost is drawn at the moment of the last step, as the ridden bike is.
    private double GhostClock() => Math.Max(0, _steps - 1);

    /// <summary>The ghost kept with <paramref name="level"/>'s best run, or null (none, or a damaged file, with a log line).</summary>
    public GhostTrack? LoadGhost(int level)
    {
        FlushWrites();
        var loaded = ReadGhost(Path.Combine(Folder, BestGhostFile(level)));
        if (loaded.Why.Length > 0) Log.Warning($"---- Ghost {loaded.Path} left out: {loaded.Why}");
        return loaded.Track;
    }

    private void Finish(bool completed)
    {
        _over = true;
        while (_recorded.Count < _steps) _recorded.Add(default);
        var replay = new Replay
        {
            Build = Build,
            Level = _level,
            Bike = _bikeIndex,
            StepSeconds = Runtime.Time.FixedStep,
            FrameSeconds = Runtime.Time.UnscaledFrameSeconds,
            // Handed over, not copied: a copy of a long ride is a large object, whose allocation can set off a
            // full collection in the frame the ride ends in.
            Steps = _recorded,
            Events = _events.ToArray(),
            EndHash = _hash.Value,
            Completed = completed,
            RideSteps = _rideSteps,
        };
        _recorded = [];
        LastRecorded = replay;
        LastGhost = _ghost;
        LastWasNewBest = false;
        if (completed)
        {
            // The best time is progress: it lives with the preferences, not only in the replay beside it.
            float seconds = (float)replay.RideSeconds;
            float before = Prefs.GetFloat(MyGamePrefs.BestTime(_level));
            if (!(before > 0f) || seconds < before)
            {
                Prefs.SetFloat(MyGamePrefs.BestTime(_level), seconds);
                LastWasNewBest = true;
            }
        }
        // Packed and written off the frame: the replay and the ghost are not changed again (the next ride records
        // into a new track and a new list of steps).
        var ghost = completed ? _ghost : null;
        string folder = Folder, build = Build;
        int level = _level;
        _files.Post(() => WriteRide(folder, build, level, replay, ghost));
        Recorded?.Invoke(replay);
    }

    /// <summary>
    /// Waits until the files of every ride recorded so far are on disk (the engine's end does this by itself);
    /// false if they are not after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public bool FlushWrites(double timeoutSeconds = 30) => _files.Flush(TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Ride files posted and not yet written.</summary>
    public int PendingWrites => _files.Pending;

    protected override void Ended()
    {
        Recorded = null;
        // Nothing a ride earned is lost at quit: its files are written before the process goes.
        if (!FlushWrites()) Log.Error($"---- Replay files of the last ride were not written within 30 s; they may be missing from {Folder}.");
    }

    // On the writer's thread: the last ride, then, for a finished one faster than the kept best (read after every
    // earlier write, so two quick rides compare in order), the best replay and its ghost.
    private static void WriteRide(string folder, string build, int level, Replay replay, GhostTrack? ghost)
    {
        var bytes = replay.ToBytes();
        Save(folder, bytes, LastRideFile);
        if (!replay.Completed) return;
        var best = Read(Path.Combine(folder, BestRideFile(level)), build, quiet: true);
        if (best == null || !best.Completed || replay.RideSteps < best.RideSteps)
        {
            Save(folder, bytes, BestRideFile(level));
            if (ghost != null) Save(folder, ghost.ToBytes(), BestGhostFile(level));
        }
    }

    private static void Save(string folder, byte[] bytes, string name)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A replay is a keepsake: a full or locked disk costs it, never the ride.
            Log.Warning($"---- Replay {name} not written: {ex.Message}");
        }
    }
}
