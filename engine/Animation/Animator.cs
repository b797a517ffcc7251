namespace Defuse.Engine.Animation;

/// <summary>
/// Poses a character of jointed primitives from an <see cref="AnimationGraph"/>: each layer plays one state at a
/// time, cross-fading from the one before; transitions fire on triggers, bools, numbers and exit times. After
/// posing, layers with an IK pass call <c>OnIk(layer)</c> on the object's behaviours, which may set goals for
/// the hands and feet and a point to look at; two-bone IK then bends each limb toward its goal (the pass and its
/// rules are in AnimatorIk.cs).
/// </summary>
/// <remarks>
/// Joints are found by name under the animator's object the first time it poses. From then on the animator owns
/// every joint its clips name and every human bone it finds: each frame it writes their local pose from their
/// rest pose (as they were when found), so changes by other code last only until the next pose; adjust them in
/// <c>OnIk</c>. Animators run in step 7 of the frame on game time: they stand still while the time scale is 0,
/// and while they are disabled or their object is inactive.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly List<Transform> _joints = [];
    private readonly Dictionary<string, int> _jointIndex = new(StringComparer.Ordinal);
    private readonly string[] _boneNames = Enum.GetNames<HumanBone>();
    private readonly int[] _boneJoint = new int[BoneCount];
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimationGraph? _graph;
    private LayerRun[] _layers = [];
    private bool _bound;
    private Quaternion[] _restRotation = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _poseRotation = [];
    private Vector3[] _poseOffset = [];
    private float _speed = 1f;

    /// <summary>What the animator plays. Setting another graph puts the joints back at rest and starts every layer in its default state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (_graph == value)
                return;
            RestoreRest();
            _graph = value;
            _bound = false;
            _layers = new LayerRun[value?.Layers.Count ?? 0];
            for (var i = 0; i < _layers.Length; i++)
            {
                var def = value!.Layers[i];
                _layers[i] = new LayerRun(def);
                if (def.DefaultState is { } name && def.IndexOf(name) < 0)
                    WarnNow($"layer '{def.Name}' of graph '{value.Name}' starts in '{name}', which it does not have; it starts empty.");
            }
        }
    }

    /// <summary>Multiplies the pace of every layer and fade. Negative values play backwards.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Warn($"speed {value} is not a number; keeping {_speed}.");
                return;
            }
            _speed = value;
        }
    }

    /// <summary>Moves the animator's object by the root motion of the base layer's clips.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>How far (in world space) the base layer's root motion carried the character in its last pose.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public int LayerCount => _layers.Length;

    public int GetLayerIndex(string name) => _graph?.LayerIndex(name) ?? -1;

    public string GetLayerName(int layer) => Layer(layer) is { } l ? l.Def.Name : "";

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } l)
            l.Weight = float.IsFinite(weight) ? MathUtil.Clamp01(weight) : 0f;
    }

    public bool HasState(string state, int layer = 0) => Layer(layer, quiet: true) is { } l && l.Def.IndexOf(state) >= 0;

    /// <summary>
    /// Switches the layer to <paramref name="state"/> at once, from its start. Playing the state the layer already
    /// plays (or fades into) keeps it running where it is, so a controller may play its state every frame; give a
    /// <paramref name="normalizedTime"/> to jump to that point instead, which also restarts a state already playing.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        if (StateIndex(state, layer) is not (var l, var index))
            return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == index)
                return;
            normalizedTime = 0f;
        }
        l.Current = index;
        l.Time = SafeTime(normalizedTime);
        l.Fading = false;
        l.FromSnapshot = false;
        l.Previous = -1;
    }

    /// <summary>Fades the layer from what it plays now into <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = 0, float normalizedTime = 0f)
    {
        if (StateIndex(state, layer) is not (var l, var index))
            return;
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Play(state, layer, normalizedTime);
            return;
        }
        StartFade(l, index, seconds, SafeTime(normalizedTime));
    }

    /// <summary>The state the layer plays, or is fading into.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0) =>
        Layer(layer) is { } l ? Info(l, l.Current, l.Time) : AnimatorStateInfo.None;

    /// <summary>The state the layer is fading out of; <see cref="AnimatorStateInfo.None"/> when it is not fading.</summary>
    public AnimatorStateInfo GetPreviousState(int layer = 0) =>
        Layer(layer) is { Fading: true } l ? Info(l, l.Previous, l.PreviousTime) : AnimatorStateInfo.None;

    public bool IsInState(string name, int layer = 0) =>
        Layer(layer, quiet: true) is { Current: >= 0 } l && l.Def.States[l.Current].Name == name;

    public bool IsInTransition(int layer = 0) => Layer(layer, quiet: true) is { Fading: true };

    /// <summary>How far the layer's cross-fade has come: the weight of the current state, 1 when not fading.</summary>
    public float GetTransitionProgress(int layer = 0) => Layer(layer, quiet: true)?.Progress ?? 1f;

    /// <summary>Sets a trigger; it stays set until a transition takes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>The joint that plays <paramref name="bone"/>; null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        var b = (int)bone;
        if (b < 0 || b >= BoneCount)
            return null;
        if (_graph is null)
            return FindJoint(_boneNames[b]);
        EnsureBound();
        return _boneJoint[b] >= 0 ? _joints[_boneJoint[b]] : null;
    }

    /// <summary>Plays <paramref name="bone"/> with the joint named <paramref name="jointName"/> instead of the bone's own name.</summary>
    public void SetBoneName(HumanBone bone, string jointName)
    {
        var b = (int)bone;
        if (b < 0 || b >= BoneCount || string.IsNullOrEmpty(jointName))
        {
            Warn($"bone {bone} cannot be mapped to joint '{jointName}'.");
            return;
        }
        _boneNames[b] = jointName;
        Rebind();
    }

    /// <summary>
    /// Finds the joints now instead of on the first pose, so a rig built ahead of a fight (a pooled body) allocates
    /// nothing when it first moves. The joints' poses now are their rest.
    /// </summary>
    public void BindNow() => EnsureBound();

    /// <summary>Puts the joints back at rest and finds them again on the next pose, after the rig has changed.</summary>
    public void Rebind()
    {
        RestoreRest();
        _bound = false;
    }

    /// <summary>Advances by <paramref name="seconds"/> and poses at once, outside the frame loop (previews and tools).</summary>
    public void Evaluate(float seconds)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
            Advance(seconds);
    }

    internal override void Attached() => SceneObject.Runtime.Set<Animator>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<Animator>().Remove(this);

    /// <summary>One frame: move time on, take transitions, pose, then the IK pass.</summary>
    internal void Advance(float dt)
    {
        if (_graph is null)
            return;
        EnsureBound();
        var step = dt * _speed;
        var rootMotion = Vector3.Zero;
        for (var i = 0; i < _layers.Length; i++)
        {
            // Only the base layer carries the character.
            var moved = Tick(_layers[i], step);
            if (i == 0)
                rootMotion = moved;
        }
        Pose();
        DeltaPosition = Vector3.Zero;
        if (ApplyRootMotion && rootMotion != Vector3.Zero)
        {
            DeltaPosition = Transform.TransformDirection(rootMotion);
            Transform.Position += DeltaPosition;
        }
        RunIkPass();
    }

    private Vector3 Tick(LayerRun l, float step)
    {
        var rootMotion = Vector3.Zero;
        var progress = l.Progress;
        if (l.Current >= 0)
            l.Time = AdvanceState(l.Def.States[l.Current], l.Time, step, l.Fading ? progress : 1f, ref rootMotion);
        if (l.Fading)
        {
            if (!l.FromSnapshot && l.Previous >= 0)
                l.PreviousTime = AdvanceState(l.Def.States[l.Previous], l.PreviousTime, step, 1f - progress, ref rootMotion);
            l.FadeElapsed += MathF.Abs(step);
            if (l.FadeElapsed >= l.FadeDuration - 1e-5f)
            {
                l.Fading = false;
                l.FromSnapshot = false;
                l.Previous = -1;
            }
        }
        TakeTransition(l);
        return rootMotion;
    }

    private static float AdvanceState(AnimationState state, float time, float step, float weight, ref Vector3 rootMotion)
    {
        var clip = state.Clip;
        if (clip is null)
            return time;
        var next = time + step * state.Speed / clip.Length;
        if (clip.RootMotion != Vector3.Zero)
        {
            var moved = clip.Loop ? next - time : MathUtil.Clamp01(next) - MathUtil.Clamp01(time);
            rootMotion += clip.RootMotion * (moved * weight);
        }
        return next;
    }

    private void TakeTransition(LayerRun l)
    {
        var transitions = l.Def.Transitions;
        var current = l.Current >= 0 ? l.Def.States[l.Current].Name : null;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is null ? !t.CanTransitionToSelf && t.To == current : t.From != current)
                continue;
            if (!ConditionsHold(t, l))
                continue;
            var target = l.Def.IndexOf(t.To);
            if (target < 0)
            {
                Warn($"transition {t} in layer '{l.Def.Name}' leads to no state named '{t.To}'.");
                continue;
            }
            var conditions = t.Conditions;
            for (var c = 0; c < conditions.Count; c++)
                if (conditions[c].Kind == ConditionKind.Trigger)
                    _triggers.Remove(conditions[c].Parameter);
            if (t.FadeSeconds > 0f)
                StartFade(l, target, t.FadeSeconds, 0f);
            else
            {
                l.Current = target;
                l.Time = 0f;
                l.Fading = false;
                l.FromSnapshot = false;
                l.Previous = -1;
            }
            return;
        }
    }

    private bool ConditionsHold(Transition t, LayerRun l)
    {
        var conditions = t.Conditions;
        // A transition without conditions moves on when its state has played once.
        if (conditions.Count == 0)
            return l.Time >= 1f;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var holds = c.Kind switch
            {
                ConditionKind.Trigger => _triggers.Contains(c.Parameter),
                ConditionKind.BoolTrue => _bools.GetValueOrDefault(c.Parameter),
                ConditionKind.BoolFalse => !_bools.GetValueOrDefault(c.Parameter),
                ConditionKind.FloatGreater => Number(c.Parameter) > c.Threshold,
                ConditionKind.FloatLess => Number(c.Parameter) < c.Threshold,
                ConditionKind.IntEquals => _ints.GetValueOrDefault(c.Parameter) == (int)c.Threshold,
                ConditionKind.IntNotEquals => _ints.GetValueOrDefault(c.Parameter) != (int)c.Threshold,
                ConditionKind.ExitTime => l.Time >= c.Threshold,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private float Number(string name) =>
        _floats.TryGetValue(name, out var f) ? f : _ints.TryGetValue(name, out var i) ? i : 0f;

    private void StartFade(LayerRun l, int target, float seconds, float normalizedTime)
    {
        if (l.Fading && l.Sampled && _bound)
        {
            // Cut into a fade that is still running: fade out of the blend as it stood, frozen.
            Array.Copy(l.Rotation, l.SnapRotation, l.Rotation.Length);
            Array.Copy(l.Offset, l.SnapOffset, l.Offset.Length);
            Array.Copy(l.Mask, l.SnapMask, l.Mask.Length);
            l.FromSnapshot = true;
            l.Previous = l.Current;
            l.PreviousTime = l.Time;
        }
        else
        {
            l.FromSnapshot = false;
            l.Previous = l.Current;
            l.PreviousTime = l.Time;
        }
        l.Current = target;
        l.Time = normalizedTime;
        l.Fading = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
    }

    private void Pose()
    {
        var n = _joints.Count;
        for (var j = 0; j < n; j++)
        {
            _poseRotation[j] = Quaternion.Identity;
            _poseOffset[j] = Vector3.Zero;
        }
        foreach (var l in _layers)
        {
            SampleLayer(l);
            if (l.Weight <= 0f)
                continue;
            for (var j = 0; j < n; j++)
            {
                var k = l.Mask[j] * l.Weight;
                if (k <= 0f)
                    continue;
                _poseRotation[j] = Quaternion.Slerp(_poseRotation[j], l.Rotation[j], k);
                _poseOffset[j] = Vector3.Lerp(_poseOffset[j], l.Offset[j], k);
            }
        }
        for (var j = 0; j < n; j++)
        {
            var joint = _joints[j];
            if (joint.SceneObject.IsDestroyed)
                continue;
            joint.LocalRotation = _restRotation[j] * _poseRotation[j];
            joint.LocalPosition = _restPosition[j] + _poseOffset[j];
        }
    }

    private void SampleLayer(LayerRun l)
    {
        Array.Clear(l.Mask);
        var progress = l.Progress;
        if (l.Fading)
        {
            if (l.FromSnapshot)
            {
                for (var j = 0; j < l.Mask.Length; j++)
                {
                    if (l.SnapMask[j] <= 0f)
                        continue;
                    l.Rotation[j] = l.SnapRotation[j];
                    l.Offset[j] = l.SnapOffset[j];
                    l.Mask[j] = l.SnapMask[j] * (1f - progress);
                }
            }
            else if (l.Previous >= 0)
                SampleState(l, l.Previous, l.PreviousTime, 1f - progress);
        }
        if (l.Current >= 0)
            SampleState(l, l.Current, l.Time, progress);
        l.Sampled = true;
    }

    /// <summary>Adds a state's pose to the layer's buffers with <paramref name="weight"/>, blending with what is there.</summary>
    private static void SampleState(LayerRun l, int state, float time, float weight)
    {
        var clip = l.Def.States[state].Clip;
        if (clip is null || weight <= 0f)
            return;
        var map = l.Maps[state];
        var tracks = clip.Tracks;
        var t = clip.WrapTime(time);
        for (var k = 0; k < map.Length; k++)
        {
            var j = map[k];
            if (j < 0)
                continue;
            tracks[k].Sample(t, clip.Loop, clip.Interpolation, out var rotation, out var offset);
            var before = l.Mask[j];
            if (before > 0f)
            {
                var total = before + weight;
                var share = weight / total;
                l.Rotation[j] = Quaternion.Slerp(l.Rotation[j], rotation, share);
                l.Offset[j] = Vector3.Lerp(l.Offset[j], offset, share);
                l.Mask[j] = total;
            }
            else
            {
                l.Rotation[j] = rotation;
                l.Offset[j] = offset;
                l.Mask[j] = weight;
            }
        }
    }

    private Transform? BoneJoint(HumanBone bone)
    {
        var j = _boneJoint[(int)bone];
        return j >= 0 && !_joints[j].SceneObject.IsDestroyed ? _joints[j] : null;
    }

    private void EnsureBound()
    {
        if (!_bound)
            Bind();
    }

    private void Bind()
    {
        RestoreRest();
        _joints.Clear();
        _jointIndex.Clear();
        for (var b = 0; b < BoneCount; b++)
            _boneJoint[b] = Resolve(_boneNames[b], warnIfMissing: false);
        foreach (var l in _layers)
        {
            var states = l.Def.States;
            l.Maps = new int[states.Count][];
            for (var s = 0; s < states.Count; s++)
            {
                var tracks = states[s].Clip?.Tracks;
                var map = new int[tracks?.Count ?? 0];
                for (var k = 0; k < map.Length; k++)
                    map[k] = Resolve(tracks![k].Joint, warnIfMissing: true);
                l.Maps[s] = map;
            }
        }
        var n = _joints.Count;
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _poseRotation = new Quaternion[n];
        _poseOffset = new Vector3[n];
        for (var j = 0; j < n; j++)
        {
            _restRotation[j] = _joints[j].LocalRotation;
            _restPosition[j] = _joints[j].LocalPosition;
        }
        foreach (var l in _layers)
        {
            l.Allocate(n);
            if (l.FromSnapshot)
            {
                l.FromSnapshot = false;
                l.Previous = -1;
            }
        }
        _bound = true;
    }

    private int Resolve(string name, bool warnIfMissing)
    {
        if (_jointIndex.TryGetValue(name, out var index))
            return index;
        var joint = FindJoint(name);
        if (joint is null)
        {
            if (warnIfMissing)
                Warn($"no joint named '{name}' under '{SceneObject.Name}'; clips that move it leave it out.");
            return -1;
        }
        _joints.Add(joint);
        _jointIndex[name] = _joints.Count - 1;
        return _joints.Count - 1;
    }

    private Transform? FindJoint(string name) => Transform.FindDeep(name);

    private void RestoreRest()
    {
        if (!_bound)
            return;
        for (var j = 0; j < _joints.Count; j++)
        {
            if (_joints[j].SceneObject.IsDestroyed)
                continue;
            _joints[j].LocalRotation = _restRotation[j];
            _joints[j].LocalPosition = _restPosition[j];
        }
    }

    private AnimatorStateInfo Info(LayerRun l, int state, float time)
    {
        if (state < 0)
            return AnimatorStateInfo.None;
        var s = l.Def.States[state];
        return new AnimatorStateInfo(s.Name, time, s.Length, s.Loop, s.Speed * _speed);
    }

    private LayerRun? Layer(int layer, bool quiet = false)
    {
        if (layer >= 0 && layer < _layers.Length)
            return _layers[layer];
        if (!quiet)
        {
            var what = _graph is null ? "no graph" : $"{_layers.Length} layer(s)";
            WarnNow($"layer {layer} does not exist; the animator has {what}.");
        }
        return null;
    }

    private (LayerRun, int)? StateIndex(string state, int layer)
    {
        if (Layer(layer) is not { } l)
            return null;
        var index = l.Def.IndexOf(state);
        if (index < 0)
        {
            WarnNow($"layer '{l.Def.Name}' has no state named '{state}'.");
            return null;
        }
        return (l, index);
    }

    private static float SafeTime(float t) => float.IsFinite(t) ? MathF.Max(0f, t) : 0f;

    private void WarnNow(string message)
    {
        var line = $"{SceneObjectOrNull?.Name ?? "?"}/Animator: {message}";
        if (SceneObjectOrNull is { } o)
            o.Runtime.Log.Warn(line);
        else
            Log.Warn(line);
    }

    /// <summary>Warns once per message, for faults that would otherwise repeat every frame.</summary>
    private void Warn(string message)
    {
        if (_warned.Add(message))
            WarnNow(message);
    }
}
