using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.Player;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// Puts the options that belong to a level into it, when the level starts and whenever they change: the look's
/// sensitivity, inversion, smoothing and zoomed sensitivity on the player's input, the field of view on the camera and the scopes, and whether the
/// on-screen touch controls show (in auto, from the first touch of the run on).
/// </summary>
public sealed class OptionsApplier : Behaviour
{
    public const string TouchControlsObject = "TouchControls";

    /// <summary>The on-screen controls; their children are shown and hidden, the root keeps the key handlers running.</summary>
    public SceneObject? touchControls;

    public vp_FPInput? input;

    public FpsCamera? view;

    /// <summary>The gameplay screen whose guns' scopes follow the field of view.</summary>
    public GamePlayScript? screen;

    private int _version = -1;
    private Vector2 _baseSensitivity;
    private bool _baseInvert;
    private bool _haveBase;
    private bool _touchShown = true;

    protected override void Start()
    {
        touchControls ??= SceneObject.Find(TouchControlsObject);
        // The player is built switched off and comes into play after the story: its input and camera are still
        // inactive now, and an active-only search would miss them for the whole level.
        input ??= SceneObject.FindComponent<vp_FPInput>(includeInactive: true);
        view ??= SceneObject.FindComponent<FpsCamera>(includeInactive: true);
        if (input is null)
            Log.Warn($"{SceneObject.Name}: no player input in the scene; the look sensitivity and inversion have nothing to act on");
        Apply();
    }

    protected override void Update()
    {
        var options = PlayerOptions.Current;
        if (options is null)
            return;
        if (Input.TouchCount > 0)
            options.TouchSeen = true;
        if (options.Version != _version)
            Apply();
        else
            ShowTouchControls(TouchVisible(options.Effective, options.TouchSeen));
    }

    public void Apply()
    {
        var state = PlayerOptions.Current;
        var o = state?.Effective ?? new GameOptions();
        _version = state?.Version ?? -1;
        if (input is not null)
        {
            if (!_haveBase)
            {
                _baseSensitivity = input.MouseLookSensitivity;
                _baseInvert = input.MouseLookInvert;
                _haveBase = true;
            }
            input.MouseLookSensitivity = _baseSensitivity * o.MouseSensitivity;
            input.MouseLookInvert = o.InvertY ? !_baseInvert : _baseInvert;
            input.MouseLookSmoothing = o.MouseSmoothing;
            input.ZoomedSensitivity = o.ZoomedSensitivity;
        }
        if (view is not null)
            view.RenderingFieldOfView = o.FieldOfView;
        if (screen is not null)
        {
            foreach (var gun in screen.guns)
            {
                if (gun?.GetComponentInChildren<ZoomScript>(includeInactive: true) is not { } scope)
                    continue;
                scope.DefaultFOV = o.FieldOfView;
                scope.maxFOV = o.FieldOfView;
            }
        }
        ShowTouchControls(TouchVisible(o, state?.TouchSeen ?? false));
    }

    public static bool TouchVisible(GameOptions o, bool touchSeen) => o.TouchControls switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => touchSeen,
    };

    private void ShowTouchControls(bool visible)
    {
        if (touchControls is null || visible == _touchShown)
            return;
        _touchShown = visible;
        foreach (var child in touchControls.Transform.Children)
            child.SceneObject.SetActive(visible);
    }
}
