using System.Globalization;
using Defuse.Fps.Input;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// The options screen, an overlay that the main menu and the pause menu open over themselves. Every change takes
/// effect and is stored at once. Rebinding waits for the next key, mouse button or gamepad button (Escape gives up);
/// a source another action used is swapped with the old one, and the message says so.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    /// <summary>The frame rates the frame cap steps through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [GameOptions.ScreenRate, 30, 60, 120, 144, 240, GameOptions.Uncapped];

    /// <summary>The whole overlay; inactive while the screen is closed.</summary>
    public SceneObject panel = null!;

    /// <summary>The pages of the screen (game and controls, sound and video, keys); one shows at a time.</summary>
    public SceneObject[] pages = [];

    /// <summary>Entry i marks the tab of page i; shown with its page.</summary>
    public SceneObject?[] tabMarks = [];

    /// <summary>By <see cref="OptionRow"/>: the label showing the row's value.</summary>
    public Text?[] values = new Text?[(int)OptionRow.Count];

    /// <summary>By the index of <see cref="InputRebinding.Actions"/>: the labels of the keyboard-and-mouse and the gamepad slot.</summary>
    public Text?[] keyLabels = [];

    public Text?[] padLabels = [];

    /// <summary>A line for what just happened (a swap, a rebind given up).</summary>
    public Text? message;

    /// <summary>Covers the screen while a rebind waits for its key, so the click that answers presses nothing under it.</summary>
    public SceneObject? captureOverlay;

    public Text? captureText;

    public AudioSource? click;

    public const string UnreadKeyMessage = "THE GAME CANNOT READ THAT KEY, SO IT CANNOT BE BOUND";

    private string? _captureAction;
    private bool _captureGamepad;
    private int _captureFrame = -1;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    public bool IsCapturing => _captureAction is not null;

    private bool _bannerWasUp;

    public void Open()
    {
        click?.Play();
        // The overlay fills the screen down to its bottom edge, where the banner sits: the banner steps aside
        // while the options are open and comes back if it was up.
        if (!panel.ActiveSelf)
        {
            _bannerWasUp = Ads.Service.BannerVisible;
            if (_bannerWasUp)
                Ads.HideBanner();
        }
        panel.SetActive(true);
        BtnPage(0);
        Say("");
        Refresh();
    }

    public void BtnClose()
    {
        click?.Play();
        EndCapture();
        panel.SetActive(false);
        if (_bannerWasUp)
        {
            _bannerWasUp = false;
            Ads.ShowBanner();
        }
    }

    public void BtnPage(int index)
    {
        for (var i = 0; i < pages.Length; i++)
            pages[i]?.SetActive(i == index);
        for (var i = 0; i < tabMarks.Length; i++)
            tabMarks[i]?.SetActive(i == index);
    }

    /// <summary>Moves a row's value one step up (+1) or down (-1), or flips it.</summary>
    public void Step(OptionRow row, int direction)
    {
        click?.Play();
        var o = PlayerOptions.Active;
        var d = Math.Sign(direction == 0 ? 1 : direction);
        o = row switch
        {
            OptionRow.MouseSensitivity => o with { MouseSensitivity = Round(o.MouseSensitivity + 0.1f * d, 10f) },
            OptionRow.InvertY => o with { InvertY = !o.InvertY },
            OptionRow.FieldOfView => o with { FieldOfView = o.FieldOfView + 5f * d },
            OptionRow.CrouchMode => o with { CrouchToggle = !o.CrouchToggle },
            OptionRow.ZoomMode => o with { ZoomToggle = !o.ZoomToggle },
            OptionRow.TouchControls => o with { TouchControls = (TouchControlsMode)(((int)o.TouchControls + d + 3) % 3) },
            OptionRow.ShowFps => o with { ShowFps = !o.ShowFps },
            OptionRow.GamepadLookSpeed => o with { GamepadLookSpeed = Round(o.GamepadLookSpeed + 0.25f * d, 4f) },
            OptionRow.GamepadDeadZone => o with { GamepadDeadZone = Round(o.GamepadDeadZone + 0.05f * d, 20f) },
            OptionRow.MasterVolume => o with { MasterVolume = Round(o.MasterVolume + 0.1f * d, 10f) },
            OptionRow.MusicVolume => o with { MusicVolume = Round(o.MusicVolume + 0.1f * d, 10f) },
            OptionRow.EffectsVolume => o with { EffectsVolume = Round(o.EffectsVolume + 0.1f * d, 10f) },
            OptionRow.WindowMode => o with { Window = o.Window == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed },
            OptionRow.FrameCap => o with { FrameCap = NextCap(o.FrameCap, d) },
            OptionRow.VSync => o with { VSync = !o.VSync },
            OptionRow.Msaa => o with { Msaa = NextMsaa(o.Msaa, d) },
            OptionRow.MiniMap => o with { MiniMapRotates = !o.MiniMapRotates },
            OptionRow.Difficulty => o with { Difficulty = (Difficulty)Math.Clamp((int)o.Difficulty + d, (int)Difficulty.Easy, (int)Difficulty.Hard) },
            OptionRow.TextSize => o with { TextScale = Round(o.TextScale + 0.1f * d, 10f) },
            OptionRow.Gamepad => o with { Gamepad = (o.Gamepad + d + GameOptions.MaxGamepad + 1) % (GameOptions.MaxGamepad + 1) },
            OptionRow.MouseSmoothing => o with { MouseSmoothing = !o.MouseSmoothing },
            OptionRow.ZoomedSensitivity => o with { ZoomedSensitivity = Round(o.ZoomedSensitivity + 0.1f * d, 10f) },
            _ => o,
        };
        Change(o);
    }

    /// <summary>Waits for the next key, mouse button (keyboard slot) or gamepad button (gamepad slot) for an action.</summary>
    public void BeginRebind(int action, bool gamepad)
    {
        if ((uint)action >= (uint)InputRebinding.Actions.Count)
            return;
        click?.Play();
        Say("");
        _captureAction = InputRebinding.Actions[action];
        _captureGamepad = gamepad;
        _captureFrame = Time.FrameCount;
        captureOverlay?.SetActive(true);
        if (captureText is not null)
            captureText.Value = $"PRESS A {(gamepad ? "GAMEPAD BUTTON" : "KEY OR MOUSE BUTTON")} FOR {ActionTitle(_captureAction)}\nESCAPE GIVES UP";
    }

    /// <summary>Takes <paramref name="source"/> for the action being rebound; another action that had it gets the old one.</summary>
    public void Rebind(string action, InputSource source)
    {
        var table = PlayerOptions.BuildBindings(PlayerOptions.Active);
        if (!InputRebinding.TryRebind(table, action, source, out var swapped))
        {
            Say($"{InputRebinding.Label(source)} CANNOT BE USED FOR {ActionTitle(action)}");
            return;
        }
        Change(PlayerOptions.Active with { Bindings = InputRebinding.Describe(table) });
        Say(swapped is null
            ? $"{ActionTitle(action)}: {InputRebinding.Label(source)}"
            : $"{InputRebinding.Label(source)} WAS ON {ActionTitle(swapped)}; SWAPPED");
    }

    public void BtnResetKeys()
    {
        click?.Play();
        EndCapture();
        Change(PlayerOptions.Active with { Bindings = null });
        Say("KEYS RESET TO DEFAULTS");
    }

    protected override void Update()
    {
        // The window changed shape: the horizontal field of view with it.
        if (IsOpen && MathF.Abs(ScreenAspect - _aspect) > 1e-3f)
            Refresh();
        if (_captureAction is not { } action || Time.FrameCount == _captureFrame)
            return;
        if (Input.GetKeyDown(Key.Escape))
        {
            EndCapture();
            Say(_captureGamepad ? "REBIND GIVEN UP" : $"ESCAPE PAUSES THE GAME AND CANNOT BE BOUND; {ActionTitle(action)} KEEPS ITS KEY");
            return;
        }
        if (Pressed(_captureGamepad) is { } source)
        {
            EndCapture();
            Rebind(action, source);
            return;
        }
        // Still waiting: the player may pick another key.
        if (!_captureGamepad && Input.UnreadKeyDown)
        {
            Say(UnreadKeyMessage);
            if (captureText is not null)
                captureText.Value = $"{UnreadKeyMessage}\nPRESS ANOTHER KEY FOR {ActionTitle(action)}; ESCAPE GIVES UP";
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => EndCapture();

    /// <summary>The window's shape when the labels were last written, for the horizontal field of view.</summary>
    private float _aspect = 16f / 9f;

    private static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>Shows the options in effect in every label.</summary>
    public void Refresh()
    {
        _aspect = ScreenAspect;
        var o = PlayerOptions.Active;
        for (var r = 0; r < (int)OptionRow.Count && r < values.Length; r++)
            if (values[r] is { } t)
                t.Value = Describe((OptionRow)r, o, _aspect);
        var table = PlayerOptions.BuildBindings(o);
        for (var i = 0; i < InputRebinding.Actions.Count; i++)
        {
            if (i < keyLabels.Length && keyLabels[i] is { } k)
                k.Value = InputRebinding.Label(InputRebinding.Primary(table, InputRebinding.Actions[i], gamepad: false));
            if (i < padLabels.Length && padLabels[i] is { } p)
                p.Value = InputRebinding.Label(InputRebinding.Primary(table, InputRebinding.Actions[i], gamepad: true));
        }
    }

    /// <summary>A row's value as shown; the field of view's horizontal equivalent is for a view of <paramref name="aspect"/> (width ÷ height).</summary>
    public static string Describe(OptionRow row, GameOptions o, float aspect = 16f / 9f) => row switch
    {
        OptionRow.MouseSensitivity => (o.MouseSensitivity * GameOptions.DegreesPerCount).ToString("0.000", CultureInfo.InvariantCulture) + " °/count",
        OptionRow.InvertY => OnOff(o.InvertY),
        OptionRow.FieldOfView => Degrees(o.FieldOfView) + " · " + Degrees(GameOptions.HorizontalFieldOfView(o.FieldOfView, aspect)),
        OptionRow.CrouchMode => o.CrouchToggle ? "TOGGLE" : "HOLD",
        OptionRow.ZoomMode => o.ZoomToggle ? "TOGGLE" : "HOLD",
        OptionRow.TouchControls => o.TouchControls.ToString().ToUpperInvariant(),
        OptionRow.ShowFps => OnOff(o.ShowFps),
        OptionRow.GamepadLookSpeed => o.GamepadLookSpeed.ToString("0.00", CultureInfo.InvariantCulture),
        OptionRow.GamepadDeadZone => o.GamepadDeadZone.ToString("0.00", CultureInfo.InvariantCulture),
        OptionRow.MasterVolume => Percent(o.MasterVolume),
        OptionRow.MusicVolume => Percent(o.MusicVolume),
        OptionRow.EffectsVolume => Percent(o.EffectsVolume),
        OptionRow.WindowMode => o.Window == WindowMode.Borderless ? "FULL SCREEN" : "WINDOWED",
        OptionRow.FrameCap => o.FrameCap switch
        {
            GameOptions.ScreenRate => "SCREEN",
            GameOptions.Uncapped => "NONE",
            _ => o.FrameCap.ToString(CultureInfo.InvariantCulture),
        },
        OptionRow.VSync => OnOff(o.VSync),
        OptionRow.Msaa => o.Msaa is { } msaa ? OnOff(msaa) : "AUTO",
        OptionRow.MiniMap => o.MiniMapRotates ? "ROTATING" : "FIXED",
        OptionRow.Difficulty => o.Difficulty.ToString().ToUpperInvariant(),
        OptionRow.TextSize => Percent(o.TextScale),
        OptionRow.Gamepad => o.Gamepad == GameOptions.FirstGamepad ? "FIRST FOUND" : o.Gamepad.ToString(CultureInfo.InvariantCulture),
        OptionRow.MouseSmoothing => OnOff(o.MouseSmoothing),
        OptionRow.ZoomedSensitivity => "×" + o.ZoomedSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>A menu title for an action: "MOVE FORWARD", "NEXT WEAPON".</summary>
    public static string ActionTitle(string action) => action switch
    {
        InputNames.MoveForward => "MOVE FORWARD",
        InputNames.MoveBack => "MOVE BACK",
        InputNames.MoveLeft => "MOVE LEFT",
        InputNames.MoveRight => "MOVE RIGHT",
        InputNames.SetNextWeapon => "NEXT WEAPON",
        InputNames.SetPrevWeapon => "PREVIOUS WEAPON",
        InputNames.ClearWeapon => "HOLSTER",
        InputNames.Toggle3rdPerson => "CAMERA VIEW",
        InputNames.Accept1 => "FREE CURSOR",
        InputNames.Accept2 => "FREE CURSOR 2",
        _ => action.ToUpperInvariant(),
    };

    private void Change(GameOptions o)
    {
        PlayerOptions.Current?.Change(o);
        Refresh();
    }

    private void EndCapture()
    {
        _captureAction = null;
        captureOverlay?.SetActive(false);
    }

    private void Say(string text)
    {
        if (message is not null)
            message.Value = text;
    }

    /// <summary>The first key, mouse button, gamepad button or pulled trigger that went down this frame, of the wanted kind.</summary>
    private static InputSource? Pressed(bool gamepad)
    {
        if (gamepad)
        {
            for (var b = 0; b < (int)GamepadButton.Count; b++)
                if (Input.GetGamepadButtonDown((GamepadButton)b))
                    return InputSource.Of((GamepadButton)b);
            if (Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f)
                return InputSource.Pulled(GamepadAxis.LeftTrigger);
            if (Input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f)
                return InputSource.Pulled(GamepadAxis.RightTrigger);
            return null;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (k != Key.Escape && Input.GetKeyDown(k))
                return InputSource.Of(k);
        for (var p = PointerButton.Left; p <= PointerButton.Extra; p++)
            if (Input.GetPointerDown(p))
                return InputSource.Of(p);
        return null;
    }

    /// <summary>Auto, on, off, round again.</summary>
    private static bool? NextMsaa(bool? current, int direction)
    {
        bool?[] order = [null, true, false];
        var at = Array.IndexOf(order, current);
        return order[(at + direction + order.Length) % order.Length];
    }

    private static int NextCap(int current, int direction)
    {
        var at = Array.IndexOf(FrameCaps, current);
        if (at < 0)
            at = 0;
        return FrameCaps[(at + direction + FrameCaps.Length) % FrameCaps.Length];
    }

    private static float Round(float value, float steps) => MathF.Round(value * steps) / steps;

    private static string Degrees(float v) => v.ToString("0", CultureInfo.InvariantCulture) + "°";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
