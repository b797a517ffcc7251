namespace Defuse.Fps.Input;

/// <summary>
/// Changes a binding table the way a player does from a menu: each action has one keyboard-or-mouse slot and one
/// gamepad slot, a new source replaces the action's first source of its kind, and a source another action already
/// uses is swapped, so no two actions ever share a key. The movement keys (the key halves of the move axes) are
/// rebindable actions too. Tables are also written to and read from text, for keeping them between runs.
/// </summary>
/// <remarks>
/// Escape ("Menu") is the back key of every screen and not rebindable; the wheel and any further sources of an
/// action stay as they are.
/// </remarks>
public static class InputRebinding
{
    /// <summary>The rebindable actions, in the order a menu lists them.</summary>
    public static IReadOnlyList<string> Actions { get; } =
    [
        InputNames.MoveForward, InputNames.MoveBack, InputNames.MoveLeft, InputNames.MoveRight,
        InputNames.Attack, InputNames.Zoom, InputNames.Reload, InputNames.Jump, InputNames.Crouch, InputNames.Run,
        InputNames.Interact, InputNames.SetNextWeapon, InputNames.SetPrevWeapon, InputNames.ClearWeapon,
        InputNames.Toggle3rdPerson, InputNames.Pause, InputNames.Accept1, InputNames.Accept2,
    ];

    public static bool IsGamepad(InputSource source) => source.Kind is InputSourceKind.GamepadButton or InputSourceKind.GamepadAxis;

    /// <summary>The source in the action's keyboard-and-mouse slot (or its gamepad slot), if it has one.</summary>
    public static InputSource? Primary(InputBindings bindings, string action, bool gamepad)
    {
        foreach (var s in Sources(bindings, action))
            if (IsGamepad(s) == gamepad && s.Kind is not (InputSourceKind.WheelUp or InputSourceKind.WheelDown))
                return s;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="source"/> into the action's slot of its kind. An action that held the source before gets the
    /// replaced source in exchange (or loses the source if there was none), and is named in <paramref name="swappedWith"/>.
    /// Refused (false, nothing changed) for an unknown action, for Escape, and for a non-key source on a movement key.
    /// </summary>
    public static bool TryRebind(InputBindings bindings, string action, InputSource source, out string? swappedWith)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        swappedWith = null;
        if (!Actions.Contains(action) || source == InputSource.Of(Key.Escape) || (IsMove(action) && source.Kind != InputSourceKind.Key))
            return false;
        var own = Sources(bindings, action);
        var gamepad = IsGamepad(source);
        var old = Primary(bindings, action, gamepad);
        if (old == source)
            return true;

        foreach (var other in Actions)
        {
            if (other == action)
                continue;
            var theirs = Sources(bindings, other);
            var at = theirs.IndexOf(source);
            if (at < 0)
                continue;
            // A movement key can only take a key in exchange.
            if (old is { } giveBack && !(IsMove(other) && giveBack.Kind != InputSourceKind.Key))
                theirs[at] = giveBack;
            else
                theirs.RemoveAt(at);
            SetSources(bindings, other, theirs);
            swappedWith = other;
        }

        own.Remove(source);
        var slot = old is { } o ? own.IndexOf(o) : -1;
        if (slot >= 0)
            own[slot] = source;
        else
            own.Insert(gamepad ? own.Count : 0, source);
        SetSources(bindings, action, own);
        return true;
    }

    /// <summary>The rebindable actions and their sources as text, for a settings file.</summary>
    public static Dictionary<string, string[]> Describe(InputBindings bindings)
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var action in Actions)
            result[action] = [.. Sources(bindings, action).Select(Format)];
        return result;
    }

    /// <summary>
    /// Takes the actions' sources from text written by <see cref="Describe"/>. An unknown action or an unreadable
    /// source leaves that action as it was; the names of the actions left alone are returned for the log.
    /// </summary>
    public static List<string> Apply(InputBindings bindings, IReadOnlyDictionary<string, string[]> described)
    {
        ArgumentNullException.ThrowIfNull(described);
        var refused = new List<string>();
        foreach (var (action, texts) in described)
        {
            if (!Actions.Contains(action) || texts is null)
            {
                refused.Add(action);
                continue;
            }
            var sources = new List<InputSource>();
            var ok = true;
            foreach (var text in texts)
            {
                if (!TryParse(text, out var s) || (IsMove(action) && s.Kind != InputSourceKind.Key) || s == InputSource.Of(Key.Escape))
                {
                    ok = false;
                    break;
                }
                if (!sources.Contains(s))
                    sources.Add(s);
            }
            if (ok)
                SetSources(bindings, action, sources);
            else
                refused.Add(action);
        }
        return refused;
    }

    /// <summary>"Key:F", "Mouse:Left", "Pad:South", "PadAxis:RightTrigger", "WheelUp" or "WheelDown".</summary>
    public static string Format(InputSource source) => source.Kind switch
    {
        InputSourceKind.Key => "Key:" + (Key)source.Code,
        InputSourceKind.Pointer => "Mouse:" + (PointerButton)source.Code,
        InputSourceKind.GamepadButton => "Pad:" + (GamepadButton)source.Code,
        InputSourceKind.GamepadAxis => "PadAxis:" + (GamepadAxis)source.Code,
        InputSourceKind.WheelUp => "WheelUp",
        InputSourceKind.WheelDown => "WheelDown",
        _ => source.Kind.ToString(),
    };

    public static bool TryParse(string? text, out InputSource source)
    {
        source = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (text == "WheelUp") { source = InputSource.WheelUp; return true; }
        if (text == "WheelDown") { source = InputSource.WheelDown; return true; }
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
            return false;
        var kind = text[..colon];
        var name = text[(colon + 1)..];
        // Names only: a number would parse as any value of the enum.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-')
            return false;
        switch (kind)
        {
            case "Key" when Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && k is not (Key.None or Key.Count):
                source = InputSource.Of(k);
                return true;
            case "Mouse" when Enum.TryParse<PointerButton>(name, out var p) && Enum.IsDefined(p):
                source = InputSource.Of(p);
                return true;
            case "Pad" when Enum.TryParse<GamepadButton>(name, out var g) && Enum.IsDefined(g) && g != GamepadButton.Count:
                source = InputSource.Of(g);
                return true;
            case "PadAxis" when Enum.TryParse<GamepadAxis>(name, out var a) && Enum.IsDefined(a) && a != GamepadAxis.Count:
                source = InputSource.Pulled(a);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A short name for a menu: "F", "Left Shift", ";", "KP +", "Mouse Left", "Mouse 4", "Pad South", "Wheel Up". Keys
    /// are named by their place on a US keyboard, as the window reports them.
    /// </summary>
    public static string Label(InputSource? source)
    {
        if (source is not { } s)
            return "-";
        return s.Kind switch
        {
            InputSourceKind.Key => KeyLabel((Key)s.Code),
            InputSourceKind.Pointer => (PointerButton)s.Code switch
            {
                PointerButton.Side => "Mouse 4",
                PointerButton.Extra => "Mouse 5",
                var p => "Mouse " + p,
            },
            InputSourceKind.GamepadButton => "Pad " + Spaced(((GamepadButton)s.Code).ToString()),
            InputSourceKind.GamepadAxis => "Pad " + Spaced(((GamepadAxis)s.Code).ToString()),
            InputSourceKind.WheelUp => "Wheel Up",
            _ => "Wheel Down",
        };
    }

    /// <summary>The keys whose menu name is not their spelled-out enum name: digits, punctuation and the keypad.</summary>
    private static readonly Dictionary<Key, string> KeySymbols = new()
    {
        [Key.Minus] = "-", [Key.Equals] = "=", [Key.Comma] = ",", [Key.Period] = ".", [Key.Slash] = "/",
        [Key.Backquote] = "`", [Key.Apostrophe] = "'", [Key.Semicolon] = ";", [Key.LeftBracket] = "[",
        [Key.RightBracket] = "]", [Key.Backslash] = "\\",
        [Key.KeypadDecimal] = "KP .", [Key.KeypadDivide] = "KP /", [Key.KeypadMultiply] = "KP *",
        [Key.KeypadSubtract] = "KP -", [Key.KeypadAdd] = "KP +", [Key.KeypadEnter] = "KP Enter", [Key.KeypadEquals] = "KP =",
        [Key.KeyboardMenu] = "Menu Key", [Key.NonUs1] = "Non-US 1", [Key.NonUs2] = "Non-US 2",
    };

    private static string KeyLabel(Key key)
    {
        if (KeySymbols.TryGetValue(key, out var symbol))
            return symbol;
        if (key is >= Key.Alpha0 and <= Key.Alpha9)
            return ((char)('0' + (key - Key.Alpha0))).ToString();
        if (key is >= Key.Keypad0 and <= Key.Keypad9)
            return "KP " + (char)('0' + (key - Key.Keypad0));
        return Spaced(key.ToString());
    }

    private static string Spaced(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }

    private static bool IsMove(string action) =>
        action is InputNames.MoveForward or InputNames.MoveBack or InputNames.MoveLeft or InputNames.MoveRight;

    private static (string Axis, bool Positive) MoveAxis(string action) => action switch
    {
        InputNames.MoveForward => (InputNames.Vertical, true),
        InputNames.MoveBack => (InputNames.Vertical, false),
        InputNames.MoveLeft => (InputNames.Horizontal, false),
        _ => (InputNames.Horizontal, true),
    };

    private static List<InputSource> Sources(InputBindings bindings, string action)
    {
        if (IsMove(action))
        {
            var (name, positive) = MoveAxis(action);
            if (!bindings.Axes.TryGetValue(name, out var axis))
                return [];
            return [.. (positive ? axis.Positive : axis.Negative).Select(InputSource.Of)];
        }
        return bindings.Buttons.TryGetValue(action, out var sources) ? [.. sources] : [];
    }

    private static void SetSources(InputBindings bindings, string action, List<InputSource> sources)
    {
        if (IsMove(action))
        {
            var (name, positive) = MoveAxis(action);
            var axis = bindings.Axes.TryGetValue(name, out var a) ? a : new AxisBinding();
            Key[] keys = [.. sources.Where(s => s.Kind == InputSourceKind.Key).Select(s => (Key)s.Code)];
            bindings.Axes[name] = positive ? axis with { Positive = keys } : axis with { Negative = keys };
            return;
        }
        bindings.Buttons[action] = [.. sources];
    }
}
