namespace Defuse.Engine.Animation;

/// <summary>
/// A procedural pose over time: for each joint, by name, keyframed local rotations (relative to the joint's rest
/// rotation) and offsets (added to its rest position), at normalized times from 0 to 1. A looping clip blends its
/// last key back into its first; a clip that does not loop holds its last key.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<JointTrack> _tracks = [];

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        if (!(length > 0f) || float.IsInfinity(length))
        {
            Log.Warn($"clip '{name}': length {length} is not a positive number of seconds; using 1.");
            length = 1f;
        }
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one pass of the clip takes at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public KeyInterpolation Interpolation { get; init; } = KeyInterpolation.Smooth;

    /// <summary>How far, in the character's own space, one pass of the clip carries it when its animator applies root motion.</summary>
    public Vector3 RootMotion { get; init; }

    public int TrackCount => _tracks.Count;

    internal IReadOnlyList<JointTrack> Tracks => _tracks;

    /// <summary>The names of the joints this clip moves.</summary>
    public IEnumerable<string> Joints
    {
        get
        {
            foreach (var t in _tracks)
                yield return t.Joint;
        }
    }

    public bool Animates(string joint) => FindTrack(joint) is not null;

    /// <summary>Keys a joint's rotation, as Euler angles in degrees, at a normalized time.</summary>
    public AnimationClip Key(string joint, float time, Vector3 eulerDegrees) =>
        Key(joint, time, MathUtil.FromEuler(eulerDegrees));

    public AnimationClip Key(string joint, float time, Quaternion rotation)
    {
        if (Track(joint, time) is { } track)
            track.Rotations.Insert(time, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>Keys a joint's rotation and its offset from its rest position at a normalized time.</summary>
    public AnimationClip Key(string joint, float time, Vector3 eulerDegrees, Vector3 offset)
    {
        Key(joint, time, eulerDegrees);
        return Offset(joint, time, offset);
    }

    /// <summary>Keys a joint's offset from its rest position (in its parent's space) at a normalized time.</summary>
    public AnimationClip Offset(string joint, float time, Vector3 offset)
    {
        if (Track(joint, time) is { } track)
            track.Offsets.Insert(time, offset);
        return this;
    }

    /// <summary>The joint's rotation and offset at a normalized time; false when the clip does not move that joint.</summary>
    public bool TrySample(string joint, float normalizedTime, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        var track = FindTrack(joint);
        if (track is null)
            return false;
        track.Sample(WrapTime(normalizedTime), Loop, Interpolation, out rotation, out offset);
        return true;
    }

    /// <summary>Maps a running normalized time onto the clip: the fraction for loops, clamped otherwise.</summary>
    internal float WrapTime(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathUtil.Clamp01(normalizedTime);

    public override string ToString() => Name;

    private JointTrack? FindTrack(string joint)
    {
        foreach (var t in _tracks)
            if (t.Joint == joint)
                return t;
        return null;
    }

    private JointTrack? Track(string joint, float time)
    {
        if (string.IsNullOrEmpty(joint) || !float.IsFinite(time) || time < 0f || time > 1f)
        {
            Log.Warn($"clip '{Name}': key for joint '{joint}' at time {time} ignored; keys need a joint name and a time from 0 to 1.");
            return null;
        }
        var track = FindTrack(joint);
        if (track is null)
        {
            track = new JointTrack(joint);
            _tracks.Add(track);
        }
        return track;
    }
}

/// <summary>One joint's keys in a clip.</summary>
internal sealed class JointTrack(string joint)
{
    public string Joint { get; } = joint;

    public KeyList<Quaternion> Rotations { get; } = new();

    public KeyList<Vector3> Offsets { get; } = new();

    public void Sample(float t, bool loop, KeyInterpolation interpolation, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        if (Rotations.Count > 0)
        {
            Rotations.Locate(t, loop, interpolation, out var a, out var b, out var u);
            rotation = Quaternion.Slerp(Rotations.Values[a], Rotations.Values[b], u);
        }
        if (Offsets.Count > 0)
        {
            Offsets.Locate(t, loop, interpolation, out var a, out var b, out var u);
            offset = Vector3.Lerp(Offsets.Values[a], Offsets.Values[b], u);
        }
    }
}

/// <summary>Keys sorted by time; a key at a time already keyed replaces it.</summary>
internal sealed class KeyList<T>
{
    public List<float> Times { get; } = [];

    public List<T> Values { get; } = [];

    public int Count => Times.Count;

    public void Insert(float time, T value)
    {
        var i = 0;
        while (i < Times.Count && Times[i] < time)
            i++;
        if (i < Times.Count && Times[i] == time)
        {
            Values[i] = value;
            return;
        }
        Times.Insert(i, time);
        Values.Insert(i, value);
    }

    /// <summary>The two keys around <paramref name="t"/> and how far along from the first to the second it is.</summary>
    public void Locate(float t, bool loop, KeyInterpolation interpolation, out int a, out int b, out float u)
    {
        var n = Times.Count;
        var last = n - 1;
        // The last key at or before t.
        var i = -1;
        while (i + 1 < n && Times[i + 1] <= t)
            i++;
        float from, to;
        if (n == 1)
        {
            a = b = 0;
            u = 0f;
            return;
        }
        if (i < 0)
        {
            if (!loop)
            {
                a = b = 0;
                u = 0f;
                return;
            }
            (a, b, from, to) = (last, 0, Times[last] - 1f, Times[0]);
        }
        else if (i == last)
        {
            if (!loop)
            {
                a = b = last;
                u = 0f;
                return;
            }
            (a, b, from, to) = (last, 0, Times[last], Times[0] + 1f);
        }
        else
        {
            (a, b, from, to) = (i, i + 1, Times[i], Times[i + 1]);
        }
        var span = to - from;
        u = span <= 1e-6f ? 1f : MathUtil.Clamp01((t - from) / span);
        u = interpolation switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Linear => u,
            _ => u * u * (3f - 2f * u),
        };
    }
}
