using System.Globalization;
using Defuse.Fps.Input;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Minigame;

/// <summary>
/// The briefcase's zone: while the player stands in it a prompt shows, and a tap on the lid (or the key bound to
/// "Interact", F unless the player changed it, or A on a gamepad) opens it. When the lid has swung open the level goes dark and, a second later, the pattern lock
/// starts. Only the player counts, and it counts by its overlaps, so anything else leaving the zone changes nothing.
/// </summary>
public sealed class PlayerTrigger : Behaviour
{
    /// <summary>The lid's object name: a tap must hit it.</summary>
    public const string LidName = "Briefcase Top";


    public const float OpenAngle = -100f;
    public const float OpenSpeed = 35f;
    public const float TapReach = 100f;
    public const float MiniGameDelay = 1f;

    /// <summary>The lid that swings open.</summary>
    public SceneObject? briefcaseTop;

    /// <summary>The prompt shown while the player is in the zone.</summary>
    public SceneObject? text;

    /// <summary>The prompt's words, named with the key the player has bound to "Interact" (in place of {0}) each time it shows.</summary>
    public Text? promptLabel;

    public string promptFormat = "";

    /// <summary>The gameplay screen, whose interface gives way to the puzzle.</summary>
    public GamePlayScript? screen;

    /// <summary>The level's setup: the player set aside and the puzzle opened.</summary>
    public Game_Controller? setup;

    private bool once;
    private bool openBriefcase;

    private int _playerOverlaps;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>The lid has been opened (tapped while in the zone).</summary>
    public bool Opened => openBriefcase;

    protected override void Start()
    {
        once = false;
        openBriefcase = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other))
            return;
        _playerOverlaps++;
        var gm = GameManager.Instance;
        if (gm.inBombRange)
            return;
        // Once the lid is open there is nothing more to prompt for.
        if (!openBriefcase)
        {
            if (promptLabel is not null && promptFormat.Length > 0)
                promptLabel.Value = string.Format(CultureInfo.InvariantCulture, promptFormat, InteractKey());
            text?.SetActive(true);
        }
        gm.inBombRange = true;
    }

    private static string InteractKey() =>
        InputRebinding.Primary(InputManager.Bindings, InputNames.Interact, gamepad: false) is { } key ? InputRebinding.Label(key) : "F";

    protected override void OnTriggerLeave(Collider other)
    {
        if (!IsPlayer(other))
            return;
        _playerOverlaps = Math.Max(0, _playerOverlaps - 1);
        var gm = GameManager.Instance;
        if (_playerOverlaps > 0 || !gm.inBombRange)
            return;
        text?.SetActive(false);
        gm.inBombRange = false;
    }

    protected override void Update()
    {
        if (!openBriefcase && GameManager.Instance.inBombRange && (TappedLid() || InputManager.GetButtonDown(InputNames.Interact) || Input.GetGamepadButtonDown(GamepadButton.South)))
        {
            text?.SetActive(false);
            openBriefcase = true;
        }
        if (!openBriefcase || once || briefcaseTop is null)
            return;
        once = true;
        var e = briefcaseTop.Transform.LocalEulerAngles;
        Tween.RotateLocal(briefcaseTop, new Vector3(OpenAngle, e.Y, e.Z), 1f)
            .SetSpeed(OpenSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(MoveToMiniGame);
    }

    public void MoveToMiniGame()
    {
        screen?.dummyFadeImage?.SetActive(true);
        screen?.map?.SetActive(false);
        Shield(setup?.Player);
        setup?.Player?.SetActive(false);
        // From here until the puzzle ends nothing in the level may hurt the player or set the bomb off.
        Shield(BombObject());
        Invoke(StartMiniGame, MiniGameDelay);
    }

    public void StartMiniGame()
    {
        screen?.dummyFadeImage?.SetActive(false);
        if (screen?.canvas?.GetComponent<Canvas>() is { } canvas)
            canvas.Enabled = false;
        setup?.MiniGame?.SetActive(true);
    }

    /// <summary>The player's own collider, or one below the object tagged "Player".</summary>
    private static bool IsPlayer(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(Tags.Player))
                return true;
        return other.AttachedRigidbody?.SceneObject.CompareTag(Tags.Player) == true;
    }

    private bool TappedLid()
    {
        if (!Input.GetPointerDown(PointerButton.Left) || Camera.Main is not { } camera)
            return false;
        // With the mouse taken for looking, the tap goes where the crosshair is.
        var at = Input.CursorLock == CursorLockMode.Locked ? new Vector2(Screen.Width, Screen.Height) * 0.5f : Input.PointerPosition;
        var ray = camera.ScreenPointToRay(at);
        Physics.RaycastAll(ray.Origin, ray.Direction, _hits, TapReach, Physics.AllLayers, TriggerMode.Ignore);
        // The nearest thing that is not the player decides: the ray starts inside the player's own body.
        RaycastHit? nearest = null;
        foreach (var hit in _hits)
            if (!IsPlayer(hit.Collider) && (nearest is null || hit.Distance < nearest.Value.Distance))
                nearest = hit;
        _hits.Clear();
        return nearest is { } first && first.Collider.SceneObject.Name == LidName;
    }

    private SceneObject? BombObject()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(Tags.Bomb))
                return t.SceneObject;
        return null;
    }

    private static void Shield(SceneObject? o)
    {
        if (o is null)
            return;
        foreach (var handler in o.GetComponentsInChildren<DamageHandler>(includeInactive: true))
            handler.Invulnerable = true;
    }
}
