using Defuse.Game.State;

namespace Defuse.Game.Minigame;

/// <summary>
/// The lock without a pointer. The number keys (top row or keypad) join points laid out as the keypad's grid,
/// 7 8 9 on top; a gamepad's D-pad or left stick moves a highlight over the points and A joins the highlighted
/// one. Backspace or B starts the drawing again. Every join goes through the same start and recording as a drag.
/// </summary>
public sealed class PatternKeys : Behaviour
{
    /// <summary>How far the stick must lean to move the highlight one point.</summary>
    public const float StickStep = 0.5f;

    /// <summary>The nine points, row by row from the top left.</summary>
    public LineRendererCollision[] grid = [];

    /// <summary>The claw that joins them.</summary>
    public Drag? claw;

    /// <summary>Marks the point the gamepad would join; shown once the gamepad is used.</summary>
    public SceneObject? highlight;

    /// <summary>Carries the <see cref="NewLinePath"/>.</summary>
    public SceneObject? Path;

    private int _cell = 4;
    private bool _frozen;
    private bool _stickLeaning;

    /// <summary>The highlighted point, 0 to 8 row by row from the top left.</summary>
    public int Cell => _cell;

    /// <summary>The grid cell (row by row from the top left) of number key <paramref name="number"/> 1 to 9: 7 8 9 on top, 1 2 3 below.</summary>
    public static int CellForKey(int number)
    {
        var row = 2 - (number - 1) / 3;
        var column = (number - 1) % 3;
        return row * 3 + column;
    }

    protected override void Update()
    {
        // Paused, the lock stands still. The press that ends a pause (A or B on the pause menu's RESUME) comes in the
        // frame the game moves again, and belongs to the menu: the lock listens from the frame after.
        var frozen = Time.Scale == 0f;
        var wasFrozen = _frozen;
        _frozen = frozen;
        if (frozen || wasFrozen)
            return;
        for (var n = 1; n <= 9; n++)
            if (Input.GetKeyDown(Key.Alpha0 + n) || Input.GetKeyDown(Key.Keypad0 + n))
                Join(CellForKey(n));
        if (Input.GetKeyDown(Key.Backspace) || Input.GetGamepadButtonDown(GamepadButton.East))
            Path?.GetComponent<NewLinePath>()?.ResetPattern();

        var dx = 0;
        var dy = 0;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) dx--;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadRight)) dx++;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadUp)) dy--;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadDown)) dy++;
        var x = Input.GetGamepadAxis(GamepadAxis.LeftX);
        var y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        var leaning = MathF.Abs(x) >= StickStep || MathF.Abs(y) >= StickStep;
        // One step per lean: the stick must come back to the middle before it moves the highlight again.
        if (leaning && !_stickLeaning)
        {
            if (MathF.Abs(x) >= MathF.Abs(y))
                dx += MathF.Sign(x);
            else
                dy += MathF.Sign(y);
        }
        _stickLeaning = leaning;
        if (dx != 0 || dy != 0)
            MoveHighlight(dx, dy);
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            ShowHighlight();
            Join(_cell);
        }
    }

    /// <summary>Joins the point in <paramref name="cell"/>: the first join starts the line there, later ones bring the claw to it.</summary>
    public void Join(int cell)
    {
        if ((uint)cell >= (uint)grid.Length || grid[cell] is not { } point)
            return;
        if (!GameManager.Instance.isLineStart)
        {
            point.StartLine();
            return;
        }
        if (claw is null || Path?.GetComponent<NewLinePath>() is { Accepting: false })
            return;
        // A key names its point: the claw goes straight there without sweeping the points on the way.
        var before = claw.Transform.LocalPosition;
        LineRendererCollision.PlaceAt(claw.Transform, point.Transform.Position);
        if (!point.Reach(claw.SceneObject))
            claw.Transform.LocalPosition = before;
    }

    private void MoveHighlight(int dx, int dy)
    {
        var row = Math.Clamp(_cell / 3 + dy, 0, 2);
        var column = Math.Clamp(_cell % 3 + dx, 0, 2);
        _cell = row * 3 + column;
        ShowHighlight();
    }

    private void ShowHighlight()
    {
        if (highlight is null || (uint)_cell >= (uint)grid.Length || grid[_cell] is not { } point)
            return;
        highlight.SetActive(true);
        LineRendererCollision.PlaceAt(highlight.Transform, point.Transform.Position);
    }
}
