
namespace Defuse.Content.Characters;

/// <summary>
/// A whole-body pose as data: joint name to rotation (Euler degrees from rest) and offset (metres from rest).
/// Clips are made from a few such frames at normalized times; every joint named in any frame is keyed in all
/// of them, at rest where a frame leaves it out, so the frames blend joint by joint.
/// </summary>
internal sealed class PoseFrame
{
    private readonly Dictionary<string, (Vector3 Euler, Vector3 Offset)> _joints = new(StringComparer.Ordinal);

    public IEnumerable<string> Joints => _joints.Keys;

    public PoseFrame Set(string joint, Vector3 euler, Vector3 offset = default)
    {
        _joints[joint] = (euler, offset);
        return this;
    }

    public PoseFrame Set(HumanBone bone, Vector3 euler, Vector3 offset = default) => Set(bone.ToString(), euler, offset);

    public PoseFrame Set(HumanBone bone, float x, float y = 0f, float z = 0f) => Set(bone.ToString(), new Vector3(x, y, z));

    /// <summary>Sets the same turn on a left bone and the mirror of it (y and z negated) on its right twin.</summary>
    public PoseFrame Pair(HumanBone left, HumanBone right, float x, float y = 0f, float z = 0f)
    {
        Set(left, new Vector3(x, y, z));
        return Set(right, new Vector3(x, -y, -z));
    }

    public (Vector3 Euler, Vector3 Offset) Get(string joint) => _joints.GetValueOrDefault(joint);

    public (Vector3 Euler, Vector3 Offset) Get(HumanBone bone) => Get(bone.ToString());

    /// <summary>Adds to a joint's turn and offset (a joint not set yet starts from rest).</summary>
    public PoseFrame Add(string joint, Vector3 euler, Vector3 offset = default)
    {
        var (e, o) = Get(joint);
        return Set(joint, e + euler, o + offset);
    }

    public PoseFrame Add(HumanBone bone, Vector3 euler, Vector3 offset = default) => Add(bone.ToString(), euler, offset);

    /// <summary>A copy to change without touching this one.</summary>
    public PoseFrame With()
    {
        var copy = new PoseFrame();
        foreach (var (joint, value) in _joints)
            copy._joints[joint] = value;
        return copy;
    }

    /// <summary>A frame part-way between two others, for in-between keys.</summary>
    public static PoseFrame Between(PoseFrame a, PoseFrame b, float t)
    {
        var result = new PoseFrame();
        foreach (var joint in a.Joints.Union(b.Joints))
        {
            var (ea, oa) = a.Get(joint);
            var (eb, ob) = b.Get(joint);
            result._joints[joint] = (Vector3.Lerp(ea, eb, t), Vector3.Lerp(oa, ob, t));
        }
        return result;
    }

    /// <summary>A clip keyed at each frame's time.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float Time, PoseFrame Frame)[] frames) =>
        Clip(new AnimationClip(name, length, loop), frames);

    public static AnimationClip Clip(AnimationClip clip, params (float Time, PoseFrame Frame)[] frames)
    {
        var joints = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, frame) in frames)
            joints.UnionWith(frame.Joints);
        foreach (var joint in joints)
        {
            foreach (var (time, frame) in frames)
            {
                var (euler, offset) = frame.Get(joint);
                clip.Key(joint, time, euler);
                if (HasOffset(frames, joint))
                    clip.Offset(joint, time, offset);
            }
        }
        return clip;
    }

    private static bool HasOffset((float Time, PoseFrame Frame)[] frames, string joint)
    {
        foreach (var (_, frame) in frames)
            if (frame.Get(joint).Offset != Vector3.Zero)
                return true;
        return false;
    }
}
