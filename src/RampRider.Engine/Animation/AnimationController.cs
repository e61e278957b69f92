using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampRider.Engine.Animation;

/// <summary>
/// Poses a humanoid rig from named float and bool parameters. Each animated frame the
/// <see cref="AnimationSystem"/> blends the base pose with the layers (in order, each over the ones
/// below, by its smoothed weight), applies the result to the bones, asks the IK handlers for goals and
/// solves the limbs. A disabled controller leaves the bones alone (a ragdoll can move them).
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<string> _parameterNames = new();
    private readonly List<bool> _parameterIsBool = new();
    private float[] _floats = new float[8];
    private bool[] _bools = new bool[8];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private readonly List<PoseLayer> _layers = new();
    private readonly List<IInverseKinematicsHandler> _ikHandlers = new();

    private readonly Quaternion[] _blend = new Quaternion[HumanRig.BoneCount];
    private readonly float[] _positionWeight = new float[HumanRig.GoalCount];
    private readonly float[] _rotationWeight = new float[HumanRig.GoalCount];
    private readonly Vector3[] _goalPosition = new Vector3[HumanRig.GoalCount];
    private readonly Quaternion[] _goalRotation = new Quaternion[HumanRig.GoalCount];
    private readonly bool[] _positionSet = new bool[HumanRig.GoalCount];
    private readonly bool[] _rotationSet = new bool[HumanRig.GoalCount];

    // The bones' local targets of the last blend, kept while the poses, the rig and every layer's weight stay as they
    // were (a steady ride holds its layers at their targets for most frames): the same inputs, the same values.
    private readonly Vector3[] _targetPosition = new Vector3[HumanRig.BoneCount];
    private readonly Quaternion[] _targetRotation = new Quaternion[HumanRig.BoneCount];
    private float[] _blendWeights = [];
    private bool _blendValid;
    private Pose? _blendBase;
    private HumanRig? _blendRig;
    private int _blendPoseStamp, _blendRigEdits;

    private bool _layersBound;
    private bool _firstEvaluation = true;

    /// <summary>The skeleton this controller poses; without one, parameters still work but nothing moves.</summary>
    public HumanRig? Rig { get; set; }

    /// <summary>The pose under all layers (riding, for the rider); without one, the rest pose.</summary>
    public Pose? BasePose { get; set; }

    public IReadOnlyList<PoseLayer> Layers => _layers;

    /// <summary>Animated frames run so far (the IK handlers are called once in each).</summary>
    public long EvaluatedFrames { get; private set; }

    // ---- parameters ---------------------------------------------------------

    public void DefineFloat(string name, float initial = 0f) => Define(name, false, initial, false);

    public void DefineBool(string name, bool initial = false) => Define(name, true, 0f, initial);

    private void Define(string name, bool isBool, float f, bool b)
    {
        if (_parameterIndex.TryGetValue(name, out int existing))
        {
            if (_parameterIsBool[existing] != isBool)
                Log.Error($"Animation parameter '{name}' on '{SceneObject?.Name}' is already defined as a {(isBool ? "float" : "bool")}; kept.");
            return;
        }
        int i = _parameterNames.Count;
        _parameterIndex[name] = i;
        _parameterNames.Add(name);
        _parameterIsBool.Add(isBool);
        if (i >= _floats.Length)
        {
            Array.Resize(ref _floats, _floats.Length * 2);
            Array.Resize(ref _bools, _bools.Length * 2);
        }
        _floats[i] = f;
        _bools[i] = b;
        _layersBound = false;
    }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    public IReadOnlyList<string> ParameterNames => _parameterNames;

    public void SetFloat(string name, float value)
    {
        int i = Find(name, false);
        if (i >= 0) _floats[i] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, false);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, true);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, true);
        return i >= 0 && _bools[i];
    }

    private int Find(string name, bool wantBool)
    {
        // The rider's feed passes the same constant strings every frame: found by reference before hashing.
        for (int k = 0; k < _parameterNames.Count; k++)
            if (ReferenceEquals(_parameterNames[k], name) && _parameterIsBool[k] == wantBool) return k;
        if (_parameterIndex.TryGetValue(name, out int i) && _parameterIsBool[i] == wantBool) return i;
        // Logged once per name, so a wrong name in a per-frame feed does not flood the log.
        if (_warned.Add(name))
            Log.Warning($"Animation controller on '{SceneObject?.Name}' has no {(wantBool ? "bool" : "float")} parameter '{name}'; ignored.");
        return -1;
    }

    // ---- layers and handlers ------------------------------------------------

    public PoseLayer AddLayer(PoseLayer layer)
    {
        _layers.Add(layer);
        _blendValid = false;
        _layersBound = false;
        return layer;
    }

    public PoseLayer? FindLayer(string name)
    {
        foreach (var l in _layers) if (l.Name == name) return l;
        return null;
    }

    public void AddIKHandler(IInverseKinematicsHandler handler)
    {
        if (!_ikHandlers.Contains(handler)) _ikHandlers.Add(handler);
    }

    public void RemoveIKHandler(IInverseKinematicsHandler handler) => _ikHandlers.Remove(handler);

    // ---- IK goals -----------------------------------------------------------

    public void SetIKPositionWeight(IKGoal goal, float weight) => _positionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(IKGoal goal, float weight) => _rotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public float GetIKPositionWeight(IKGoal goal) => _positionWeight[(int)goal];
    public float GetIKRotationWeight(IKGoal goal) => _rotationWeight[(int)goal];

    public void SetIKPosition(IKGoal goal, Vector3 worldPosition)
    {
        _goalPosition[(int)goal] = worldPosition;
        _positionSet[(int)goal] = true;
    }

    public void SetIKRotation(IKGoal goal, Quaternion worldRotation)
    {
        _goalRotation[(int)goal] = Quaternion.Normalize(worldRotation);
        _rotationSet[(int)goal] = true;
    }

    /// <summary>Whether the goal's position was set in the current (or last) animated frame.</summary>
    public bool IsIKPositionSet(IKGoal goal) => _positionSet[(int)goal];
    public Vector3 GetIKPosition(IKGoal goal) => _goalPosition[(int)goal];
    public Quaternion GetIKRotation(IKGoal goal) => _goalRotation[(int)goal];

    // ---- the frame ----------------------------------------------------------

    protected internal override void OnEnabled() => AnimationSystem.For(SceneObject.Runtime ?? GameRuntime.Current).Register(this);

    protected internal override void OnDisabled() => AnimationSystem.For(SceneObject.Runtime ?? GameRuntime.Current).Unregister(this);

    /// <summary>Blends and applies the pose for a frame of <paramref name="dt"/> game seconds, then runs the IK pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Evaluate(float dt)
    {
        if (!_layersBound) BindLayers();
        UpdateWeights(dt);
        var rig = Rig;
        if (rig != null) ApplyPose(rig);
        RunIK(rig);
        EvaluatedFrames++;
        _firstEvaluation = false;
    }

    private void BindLayers()
    {
        foreach (var layer in _layers)
        {
            var idx = new int[layer.Terms.Count];
            for (int k = 0; k < idx.Length; k++) idx[k] = Find(layer.Terms[k].Parameter, layer.Terms[k].IsBool);
            layer.ParameterIndices = idx;
        }
        _layersBound = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateWeights(float dt)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            float target = 1f;
            var idx = layer.ParameterIndices;
            for (int k = 0; k < idx.Length; k++)
            {
                int p = idx[k];
                target *= p < 0 ? 0f : layer.Terms[k].Evaluate(_floats[p], _bools[p]);
            }
            layer.TargetWeight = target;
            // The first frame starts in the wanted pose rather than fading in from rest.
            if (_firstEvaluation || layer.FadeSeconds <= 0f) layer.Weight = target;
            else layer.Weight = MathX.MoveTowards(layer.Weight, target, dt / layer.FadeSeconds);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyPose(HumanRig rig)
    {
        if (!BlendStillHolds(rig)) Blend(rig);
        // Positions go back to rest too: a ragdoll leaves its joints slightly pulled apart, and that must not last.
        for (int b = 0; b < _targetRotation.Length; b++)
        {
            var t = rig.BoneAt(b);
            if (t == null) continue;
            t.SetLocalPose(_targetPosition[b], _targetRotation[b]);
        }
    }

    private bool BlendStillHolds(HumanRig rig)
    {
        if (!_blendValid || rig != _blendRig || rig.Edits != _blendRigEdits || BasePose != _blendBase
            || Volatile.Read(ref Pose.EditStamp) != _blendPoseStamp || _blendWeights.Length != _layers.Count) return false;
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Weight != _blendWeights[i]) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(HumanRig rig)
    {
        _blendValid = true;
        _blendRig = rig;
        _blendRigEdits = rig.Edits;
        _blendBase = BasePose;
        _blendPoseStamp = Volatile.Read(ref Pose.EditStamp);
        if (_blendWeights.Length != _layers.Count) _blendWeights = new float[_layers.Count];
        for (int i = 0; i < _layers.Count; i++) _blendWeights[i] = _layers[i].Weight;

        var basePose = BasePose;
        for (int b = 0; b < _blend.Length; b++)
            _blend[b] = basePose != null && basePose.HasIndex(b) ? basePose.GetIndex(b) : Quaternion.Identity;
        Vector3 hips = basePose != null && basePose.HasHipsOffset ? basePose.HipsOffset : Vector3.Zero;

        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            float w = layer.Weight;
            if (w <= 0f) continue;
            var pose = layer.Pose;
            for (int b = 0; b < _blend.Length; b++)
                if (pose.HasIndex(b)) _blend[b] = Quaternion.Slerp(_blend[b], pose.GetIndex(b), w);
            if (pose.HasHipsOffset) hips = Vector3.Lerp(hips, pose.HipsOffset, w);
        }

        for (int b = 0; b < _blend.Length; b++)
        {
            var at = rig.RestPositionAt(b);
            if (b == (int)HumanBone.Hips) at += hips;
            _targetPosition[b] = at;
            _targetRotation[b] = Quaternion.Normalize(rig.RestAt(b) * _blend[b]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunIK(HumanRig? rig)
    {
        for (int g = 0; g < HumanRig.GoalCount; g++)
        {
            _positionSet[g] = false;
            _rotationSet[g] = false;
        }
        for (int i = 0; i < _ikHandlers.Count; i++)
        {
            try
            {
                _ikHandlers[i].OnInverseKinematics(this);
            }
            catch (Exception ex)
            {
                Log.Error($"IK handler {_ikHandlers[i]} on '{SceneObject?.Name}' failed: {ex}");
            }
        }
        if (rig == null) return;
        for (int g = 0; g < HumanRig.GoalCount; g++)
        {
            var (u, m, e) = HumanRig.Chain((IKGoal)g);
            Transform? upper = rig[u], middle = rig[m], end = rig[e];
            if (upper == null || middle == null || end == null) continue;
            if (_positionSet[g] && _positionWeight[g] > 0f)
            {
                var hint = rig.Root.TransformDirection(rig.BendHint((IKGoal)g));
                TwoBoneIK.Solve(upper, middle, end, _goalPosition[g], _positionWeight[g], hint);
            }
            if (_rotationSet[g] && _rotationWeight[g] > 0f)
                end.Rotation = Quaternion.Slerp(end.Rotation, _goalRotation[g], _rotationWeight[g]);
        }
    }
}
