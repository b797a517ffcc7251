namespace Defuse.Game.State;

/// <summary>
/// The player's options, kept between runs in the options file. Values out of range are brought into range by
/// <see cref="Normalised"/>, which every way into the running game goes through.
/// </summary>
public sealed record GameOptions
{
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float MinLookSpeed = 0.25f;
    public const float MaxLookSpeed = 3f;
    public const float MaxDeadZone = 0.5f;
    public const int MaxFrameCap = 500;
    public const float MinTextScale = 1f;
    public const float MaxTextScale = 1.5f;

    public const float MinZoomedSensitivity = 0.2f;
    public const float MaxZoomedSensitivity = 1.5f;

    /// <summary>
    /// Degrees the view turns for one count (pixel) of mouse motion at a sensitivity of 1: the mouse axis gives 0.02 a
    /// pixel and the player's look turns 5 degrees for each, so the sensitivity times this is what a player compares.
    /// </summary>
    public const float DegreesPerCount = 0.1f;

    /// <summary>The frame cap that leaves the rate to vsync or the machine.</summary>
    public const int Uncapped = -1;

    /// <summary>The frame cap that follows the screen's refresh rate.</summary>
    public const int ScreenRate = 0;

    /// <summary>Multiplies the look of mouse and touch: 1 is the game's own speed.</summary>
    public float MouseSensitivity { get; init; } = 1f;

    public bool InvertY { get; init; }

    /// <summary>The mouse look is averaged over the last frames; off (the default), each motion turns the view whole at once.</summary>
    public bool MouseSmoothing { get; init; }

    /// <summary>Multiplies the look while the scope is zoomed, 0.2 to 1.5; 1 turns as fast as unzoomed.</summary>
    public float ZoomedSensitivity { get; init; } = 1f;

    /// <summary>The view's vertical field of view in degrees, 60 to 110; the horizontal one follows the window's shape.</summary>
    public float FieldOfView { get; init; } = 60f;

    public float MasterVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 1f;

    public float EffectsVolume { get; init; } = 1f;

    public WindowMode Window { get; init; } = WindowMode.Windowed;

    /// <summary>Where the window stood and how large it was, windowed, when last left; null lets the host place it.</summary>
    public WindowBounds? WindowBounds { get; init; }

    /// <summary>
    /// Frames a second at most: <see cref="ScreenRate"/> (the default) the screen's refresh rate, which keeps a
    /// virtual screen that ignores vsync from spinning as fast as it can; <see cref="Uncapped"/> no cap of the game's own.
    /// </summary>
    public int FrameCap { get; init; } = ScreenRate;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4x multisampling; the window is made with it, so a change shows from the next start. Null (the default) picks it
    /// by the graphics driver: off on one that draws on the CPU, where it halves the frame rate, on elsewhere.
    /// </summary>
    public bool? Msaa { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>Crouch stays on from one press to the next instead of while the key is held.</summary>
    public bool CrouchToggle { get; init; }

    /// <summary>The scope stays up from one press to the next instead of while the button is held.</summary>
    public bool ZoomToggle { get; init; }

    /// <summary>Multiplies how fast the gamepad's right stick turns the view.</summary>
    public float GamepadLookSpeed { get; init; } = 1f;

    public float GamepadDeadZone { get; init; } = 0.15f;

    public TouchControlsMode TouchControls { get; init; } = TouchControlsMode.Auto;

    /// <summary>The mini-map turns with the view so that the heading points up; otherwise north stays up.</summary>
    public bool MiniMapRotates { get; init; }
    /// <summary>How hard the enemies fight; see the game's difficulty scale for what each level does.</summary>
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;

    /// <summary>Multiplies the size of the interface's text, 1 to 1.5 in steps of 0.1; text that would not fit its box grows less.</summary>
    public float TextScale { get; init; } = 1f;
    /// <summary>Which gamepad plays when several are connected: 1 to <see cref="MaxGamepad"/>, or <see cref="FirstGamepad"/> (the default) for the first one connected.</summary>
    public int Gamepad { get; init; } = FirstGamepad;

    public const int FirstGamepad = 0;
    public const int MaxGamepad = 4;

    /// <summary>Rebound actions and their sources as text; null or missing actions keep the default keys.</summary>
    public IReadOnlyDictionary<string, string[]>? Bindings { get; init; }

    public GameOptions Normalised() => this with
    {
        MouseSensitivity = Range(MouseSensitivity, MinSensitivity, MaxSensitivity, 1f),
        ZoomedSensitivity = Range(ZoomedSensitivity, MinZoomedSensitivity, MaxZoomedSensitivity, 1f),
        FieldOfView = Range(FieldOfView, MinFieldOfView, MaxFieldOfView, 60f),
        MasterVolume = Range(MasterVolume, 0f, 1f, 1f),
        MusicVolume = Range(MusicVolume, 0f, 1f, 1f),
        EffectsVolume = Range(EffectsVolume, 0f, 1f, 1f),
        Window = Enum.IsDefined(Window) ? Window : WindowMode.Windowed,
        WindowBounds = WindowBounds is { Plausible: true } ? WindowBounds : null,
        FrameCap = Math.Clamp(FrameCap, Uncapped, MaxFrameCap),
        GamepadLookSpeed = Range(GamepadLookSpeed, MinLookSpeed, MaxLookSpeed, 1f),
        GamepadDeadZone = Range(GamepadDeadZone, 0f, MaxDeadZone, 0.15f),
        TouchControls = Enum.IsDefined(TouchControls) ? TouchControls : TouchControlsMode.Auto,
        Difficulty = Enum.IsDefined(Difficulty) ? Difficulty : Difficulty.Normal,
        TextScale = MathF.Round(Range(TextScale, MinTextScale, MaxTextScale, 1f) * 10f) / 10f,
        Gamepad = Gamepad is >= FirstGamepad and <= MaxGamepad ? Gamepad : FirstGamepad,
    };

    /// <summary>The horizontal field of view in degrees that <paramref name="verticalDegrees"/> gives on a view of <paramref name="aspect"/> (width ÷ height).</summary>
    public static float HorizontalFieldOfView(float verticalDegrees, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            aspect = 16f / 9f;
        return 2f * MathF.Atan(MathF.Tan(verticalDegrees * MathF.PI / 360f) * aspect) * 180f / MathF.PI;
    }

    private static float Range(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    /// <summary>Equal values, the bindings compared by content.</summary>
    public bool SameAs(GameOptions other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (this with { Bindings = null } != other with { Bindings = null })
            return false;
        var a = Bindings ?? new Dictionary<string, string[]>();
        var b = other.Bindings ?? new Dictionary<string, string[]>();
        if (a.Count != b.Count)
            return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !v.SequenceEqual(w))
                return false;
        return true;
    }
}
