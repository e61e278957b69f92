using System.Numerics;

namespace RampRider.Engine.Animation;

/// <summary>
/// A humanoid pose: for some bones, a rotation relative to the bone's rest rotation, and optionally
/// an offset of the hips from their rest position. Bones a pose leaves out are not touched when it
/// is blended in, so a pose can cover one limb only (a foot put down) or the whole body.
/// </summary>
public sealed class Pose
{
    private readonly Quaternion[] _rotations = new Quaternion[HumanRig.BoneCount];
    private readonly bool[] _has = new bool[HumanRig.BoneCount];

    public Pose(string name)
    {
        Name = name;
        for (int i = 0; i < _rotations.Length; i++) _rotations[i] = Quaternion.Identity;
    }

    public string Name { get; }

    // Bumped on any change to any pose, so a controller can keep a blend of unchanged poses and weights.
    internal static int EditStamp;

    /// <summary>Hips offset from their rest position, in the hips' parent space.</summary>
    public Vector3 HipsOffset { get; private set; }

    public bool HasHipsOffset { get; private set; }

    /// <summary>Sets a bone's rotation from Euler angles in degrees, relative to its rest rotation.</summary>
    public Pose Set(HumanBone bone, float x, float y, float z) => Set(bone, MathX.Euler(x, y, z));

    public Pose Set(HumanBone bone, Quaternion relative)
    {
        _rotations[(int)bone] = Quaternion.Normalize(relative);
        _has[(int)bone] = true;
        Interlocked.Increment(ref EditStamp);
        return this;
    }

    public Pose SetHipsOffset(Vector3 offset)
    {
        HipsOffset = offset;
        HasHipsOffset = true;
        Interlocked.Increment(ref EditStamp);
        return this;
    }

    public bool Has(HumanBone bone) => _has[(int)bone];

    /// <summary>The bone's rotation relative to rest; identity for bones the pose leaves out.</summary>
    public Quaternion Get(HumanBone bone) => _rotations[(int)bone];

    internal bool HasIndex(int bone) => _has[bone];
    internal Quaternion GetIndex(int bone) => _rotations[bone];

    public override string ToString() => Name;
}
