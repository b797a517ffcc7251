using System.Diagnostics.CodeAnalysis;
using EngineInput = Defuse.Engine.Controls.Input;

namespace Defuse.Fps.Input;

/// <summary>
/// Named buttons and axes over the engine's input, bound by the table in <see cref="Bindings"/> (one table per
/// running game). A name the table does not know reads as not pressed (or 0) and is reported once in the log.
/// Queries allocate nothing.
/// </summary>
/// <remarks>
/// A button is held while any of its sources is held, goes down in the frame one of them goes down and up in the
/// frame the last one lets go. A wheel source is held and down in a frame the wheel turns its way and never
/// reports going up. A trigger's press is seen by comparing with the frame before, which the manager remembers
/// when it was asked anything in that frame; after a frame with no query it may miss the press (it still reads
/// as held).
/// </remarks>
public static class InputManager
{
    /// <summary>The binding table of the running game; the default table until one is set.</summary>
    public static InputBindings Bindings
    {
        get => State?.Bindings ?? InputBindings.CreateDefault();
        set
        {
            if (State is not { } s)
                return;
            if (value is null)
            {
                s.Runtime.Log.Warn("input: a missing binding table was given; keeping the current one.");
                return;
            }
            s.Bindings = value;
            s.Memories.Clear();
        }
    }

    public static bool GetButton(string name)
    {
        if (!TrySources(name, out var s, out var sources))
            return false;
        foreach (var source in sources)
            if (s.Held(source))
                return true;
        return false;
    }

    public static bool GetButtonDown(string name)
    {
        if (!TrySources(name, out var s, out var sources))
            return false;
        foreach (var source in sources)
            if (s.Down(source))
                return true;
        return false;
    }

    public static bool GetButtonUp(string name)
    {
        if (!TrySources(name, out var s, out var sources))
            return false;
        var up = false;
        foreach (var source in sources)
        {
            if (s.Held(source))
                return false;
            up |= s.Up(source);
        }
        return up;
    }

    /// <summary>The axis with its keys smoothed (see <see cref="AxisBinding.Sensitivity"/>); sticks and motion as they are.</summary>
    public static float GetAxis(string name) => Axis(name, smoothed: true, includePointer: true);

    /// <summary>The axis without smoothing: keys give exactly -1, 0 or 1.</summary>
    public static float GetAxisRaw(string name) => Axis(name, smoothed: false, includePointer: true);

    /// <summary>Whether the table has a button or an axis of this name.</summary>
    public static bool Knows(string name) =>
        State is { } s && (s.Bindings.Buttons.ContainsKey(name) || s.Bindings.Axes.ContainsKey(name));

    /// <summary>The raw axis, leaving out pointer motion when <paramref name="includePointer"/> is false (mouse look while the cursor is free).</summary>
    internal static float Axis(string name, bool smoothed, bool includePointer)
    {
        if (State is not { } s)
            return 0f;
        if (!s.Bindings.Axes.TryGetValue(name, out var axis))
        {
            s.Unknown(name, "axis", "0");
            return 0f;
        }
        var keys = KeyValue(axis);
        if (smoothed)
            keys = s.Smooth(name, axis, keys);
        var value = keys;
        if (axis.Stick is { } stick)
            value += s.Bindings.DeadZoned(EngineInput.GetGamepadAxis(stick)) * (axis.InvertStick ? -1f : 1f);
        value = MathUtil.Clamp(value, -1f, 1f);
        if (includePointer)
        {
            value += axis.Pointer switch
            {
                PointerAxis.X => EngineInput.PointerDelta.X * s.Bindings.MousePixelScale,
                PointerAxis.Y => -EngineInput.PointerDelta.Y * s.Bindings.MousePixelScale,
                PointerAxis.Wheel => EngineInput.Wheel,
                _ => 0f,
            };
        }
        if (axis.LookStick is { } look)
        {
            var frame = MathF.Min(Time.RealDeltaTime, Clock.MaxFrameTime);
            value += s.Bindings.DeadZoned(EngineInput.GetGamepadAxis(look)) * (axis.InvertLookStick ? -1f : 1f) * s.Bindings.GamepadLookRate * frame;
        }
        return value;
    }

    /// <summary>A gamepad axis bound as a button, held past the threshold (for the joystick's desktop bridge).</summary>
    internal static bool PadPulled(GamepadAxis axis) => State is { } s && s.Held(InputSource.Pulled(axis));

    internal static bool PadPulledDown(GamepadAxis axis) => State is { } s && s.Down(InputSource.Pulled(axis));

    internal static bool PadPulledUp(GamepadAxis axis) => State is { } s && s.Up(InputSource.Pulled(axis));

    private static bool TrySources(string name, [NotNullWhen(true)] out InputManagerState? state, [NotNullWhen(true)] out InputSource[]? sources)
    {
        sources = null;
        state = State;
        if (state is null)
            return false;
        if (state.Bindings.Buttons.TryGetValue(name, out sources))
            return true;
        state.Unknown(name, "button", "not pressed");
        return false;
    }

    private static float KeyValue(AxisBinding axis)
    {
        var value = 0f;
        foreach (var k in axis.Positive)
        {
            if (EngineInput.GetKey(k))
            {
                value += 1f;
                break;
            }
        }
        foreach (var k in axis.Negative)
        {
            if (EngineInput.GetKey(k))
            {
                value -= 1f;
                break;
            }
        }
        return value;
    }

    private static InputManagerState? State
    {
        get
        {
            if (Runtime.Current is not { } runtime)
                return null;
            var state = runtime.Service<InputManagerState>();
            state.SamplePads();
            return state;
        }
    }
}

/// <summary>The input manager's memory in one running game: the table, the smoothed key values, the trigger states of the frame before.</summary>
internal sealed class InputManagerState(Runtime runtime) : IRuntimeService<InputManagerState>
{
    private readonly float[] _padNow = new float[(int)GamepadAxis.Count];
    private readonly float[] _padBefore = new float[(int)GamepadAxis.Count];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private int _padFrame = -1;

    public Runtime Runtime { get; } = runtime;

    public static InputManagerState Create(Runtime runtime) => new(runtime);

    public InputBindings Bindings { get; set; } = InputBindings.CreateDefault();

    public Dictionary<string, AxisMemory> Memories { get; } = new(StringComparer.Ordinal);

    public void Unknown(string name, string kind, string reads)
    {
        if (_warned.Add(name))
            Runtime.Log.Warn($"input: no {kind} named '{name}' is bound; it reads as {reads}.");
    }

    public bool Held(InputSource source)
    {
        var input = Runtime.Input;
        return source.Kind switch
        {
            InputSourceKind.Key => input.GetKey((Key)source.Code),
            InputSourceKind.Pointer => input.GetPointer((PointerButton)source.Code),
            InputSourceKind.GamepadButton => input.GetGamepadButton((GamepadButton)source.Code),
            InputSourceKind.GamepadAxis => Pad(source.Code, before: false) > Bindings.ButtonThreshold,
            InputSourceKind.WheelUp => input.Wheel > 0f,
            InputSourceKind.WheelDown => input.Wheel < 0f,
            _ => false,
        };
    }

    public bool Down(InputSource source)
    {
        var input = Runtime.Input;
        return source.Kind switch
        {
            InputSourceKind.Key => input.GetKeyDown((Key)source.Code),
            InputSourceKind.Pointer => input.GetPointerDown((PointerButton)source.Code),
            InputSourceKind.GamepadButton => input.GetGamepadButtonDown((GamepadButton)source.Code),
            InputSourceKind.GamepadAxis => Pad(source.Code, before: false) > Bindings.ButtonThreshold &&
                                           Pad(source.Code, before: true) <= Bindings.ButtonThreshold,
            InputSourceKind.WheelUp => input.Wheel > 0f,
            InputSourceKind.WheelDown => input.Wheel < 0f,
            _ => false,
        };
    }

    public bool Up(InputSource source)
    {
        var input = Runtime.Input;
        return source.Kind switch
        {
            InputSourceKind.Key => input.GetKeyUp((Key)source.Code),
            InputSourceKind.Pointer => input.GetPointerUp((PointerButton)source.Code),
            InputSourceKind.GamepadButton => input.GetGamepadButtonUp((GamepadButton)source.Code),
            InputSourceKind.GamepadAxis => Pad(source.Code, before: false) <= Bindings.ButtonThreshold &&
                                           Pad(source.Code, before: true) > Bindings.ButtonThreshold,
            _ => false,
        };
    }

    /// <summary>Moves the key part of an axis towards <paramref name="target"/> by the real time since it was last read.</summary>
    public float Smooth(string name, AxisBinding axis, float target)
    {
        if (!Memories.TryGetValue(name, out var memory))
            Memories[name] = memory = new AxisMemory { LastRealTime = Runtime.Clock.RealTime - Runtime.Clock.RealDeltaTime };
        var now = Runtime.Clock.RealTime;
        var dt = MathF.Max(0f, now - memory.LastRealTime);
        memory.LastRealTime = now;
        var value = memory.Value;
        if (target != 0f)
        {
            if (axis.Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target))
                value = 0f;
            value = MathUtil.MoveTowards(value, target, MathF.Max(0f, axis.Sensitivity) * dt);
        }
        else
        {
            value = MathUtil.MoveTowards(value, 0f, MathF.Max(0f, axis.Gravity) * dt);
        }
        memory.Value = value;
        return value;
    }

    /// <summary>Keeps the gamepad axes of this frame and the one before, once a frame, on any query.</summary>
    public void SamplePads()
    {
        var frame = Runtime.Clock.FrameCount;
        if (frame == _padFrame)
            return;
        var input = Runtime.Input;
        for (var i = 0; i < _padNow.Length; i++)
        {
            var value = input.GetGamepadAxis((GamepadAxis)i);
            // A gap of frames since the last query leaves no trustworthy "before": take no edge rather than a false one.
            _padBefore[i] = frame == _padFrame + 1 ? _padNow[i] : value;
            _padNow[i] = value;
        }
        _padFrame = frame;
    }

    private float Pad(int axis, bool before)
    {
        if ((uint)axis >= (uint)_padNow.Length)
            return 0f;
        SamplePads();
        return before ? _padBefore[axis] : _padNow[axis];
    }
}

/// <summary>The smoothed key part of one axis and when it was last moved.</summary>
internal sealed class AxisMemory
{
    public float Value;
    public float LastRealTime;
}
