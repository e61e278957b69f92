using System.Numerics;

namespace RampRider.Engine.Animation;

/// <summary>
/// The bone transforms of one humanoid and their rest pose. Poses are relative to the rest pose,
/// captured once the skeleton is built; every bone is optional (a limb missing one of its three bones
/// is simply not solved).
/// </summary>
public sealed class HumanRig
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;
    public static readonly int GoalCount = Enum.GetValues<IKGoal>().Length;

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[BoneCount];
    private readonly Vector3[] _restPositions = new Vector3[BoneCount];
    private readonly Vector3[] _bendHints = new Vector3[GoalCount];
    private Vector3 _restHipsPosition;

    public HumanRig(Transform root)
    {
        Root = root;
        for (int i = 0; i < BoneCount; i++) _restRotations[i] = Quaternion.Identity;
        // Elbows bend backwards and knees forwards, in the rig root's space.
        _bendHints[(int)IKGoal.LeftHand] = new Vector3(0, -0.3f, -1);
        _bendHints[(int)IKGoal.RightHand] = new Vector3(0, -0.3f, -1);
        _bendHints[(int)IKGoal.LeftFoot] = new Vector3(0, 0, 1);
        _bendHints[(int)IKGoal.RightFoot] = new Vector3(0, 0, 1);
    }

    /// <summary>The object the rig belongs to; bend hints are in its space.</summary>
    public Transform Root { get; }

    public void Bind(HumanBone bone, Transform transform)
    {
        _bones[(int)bone] = transform;
        Edits++;
    }

    // Bumped when a bone is bound or the rest pose captured: a controller's kept bone targets are then stale.
    internal int Edits;

    public Transform? this[HumanBone bone] => _bones[(int)bone];

    /// <summary>Direction, in the root's space, that the middle joint of a limb bends towards.</summary>
    public void SetBendHint(IKGoal goal, Vector3 directionInRoot) => _bendHints[(int)goal] = directionInRoot;

    public Vector3 BendHint(IKGoal goal) => _bendHints[(int)goal];

    /// <summary>Takes the bones' current local rotations and positions as the rest pose.</summary>
    public void CaptureRest()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            _restRotations[i] = _bones[i]?.LocalRotation ?? Quaternion.Identity;
            _restPositions[i] = _bones[i]?.LocalPosition ?? Vector3.Zero;
        }
        _restHipsPosition = _restPositions[(int)HumanBone.Hips];
        Edits++;
    }

    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];

    public Vector3 RestHipsPosition => _restHipsPosition;

    internal Transform? BoneAt(int index) => _bones[index];
    internal Quaternion RestAt(int index) => _restRotations[index];
    internal Vector3 RestPositionAt(int index) => _restPositions[index];

    /// <summary>The three bones a goal moves: upper, middle and end.</summary>
    public static (HumanBone Upper, HumanBone Middle, HumanBone End) Chain(IKGoal goal) => goal switch
    {
        IKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        IKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        IKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        _ => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };
}
