using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Presses buttons by name one after another, as a player would, in whatever scene shows them: each as soon as
/// it can be pressed and at least <see cref="GapSeconds"/> after the one before. Kept across scene loads, so one
/// list walks from the menu to the garage and on; used for scripted walks and screenshots.
/// </summary>
public sealed class ScriptedPresses : Component
{
    public List<string> Names = new();
    public float GapSeconds = 1f;

    /// <summary>Unscaled seconds a name may wait to become pressable before the walk gives up on it.</summary>
    public float PatienceSeconds = 30f;

    /// <summary>Unscaled seconds a name waits before the log says which buttons could be pressed instead.</summary>
    public float HintSeconds = 5f;

    private int _next;
    private float _sinceLast;
    private float _waited;
    private bool _hinted;

    public bool Finished => _next >= Names.Count;

    public static ScriptedPresses Install(IEnumerable<string> names, float gapSeconds = 1f)
    {
        var o = new SceneObject("ScriptedPresses");
        o.KeepAcrossLoads();
        var s = o.AddComponent<ScriptedPresses>();
        s.Names = names.ToList();
        s.GapSeconds = gapSeconds;
        return s;
    }

    protected override void OnFrame()
    {
        if (Finished) return;
        float dt = Time.UnscaledFrameSeconds;
        _sinceLast += dt;
        if (_sinceLast < GapSeconds) return;
        _waited += dt;
        var name = Names[_next];
        if (InterfacePress.Find(name) != null && InterfacePress.Press(name))
        {
            Log.Info($"---- Pressed '{name}'");
            Advance();
        }
        else if (_waited > PatienceSeconds)
        {
            Log.Warning($"---- '{name}' never became pressable on '{Scenes.Active.Name}'; the scripted walk stops. Pressable there: {Pressable()}.");
            _next = Names.Count;
        }
        else if (!_hinted && _waited > HintSeconds)
        {
            // A misspelt name (a button's caption, "Settings", for its name, "Btn_Settings") otherwise waits in silence.
            _hinted = true;
            Log.Info($"---- Still waiting for '{name}' on '{Scenes.Active.Name}'; pressable now: {Pressable()}.");
        }
    }

    private static string Pressable()
    {
        var names = InterfacePress.PressableNames();
        return names.Count == 0 ? "none" : string.Join(", ", names.Distinct());
    }

    private void Advance()
    {
        _next++;
        _sinceLast = 0f;
        _waited = 0f;
        _hinted = false;
    }
}
