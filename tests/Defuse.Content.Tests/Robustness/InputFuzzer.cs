/*
 * Feeds random actions to a game's scripted input, one Tick per frame. Tick first ends what is
 * due, namely expired key holds and sometimes a lost focus, then on about one frame in three
 * performs one of sixteen equally likely cases. The choices come from a single seeded Random, so
 * adding, removing or reordering a draw changes everything that follows for the same seed. LetGo
 * is static and works on the input alone, leaving a fuzzer's own records of held keys and buttons
 * as they were.
 */
namespace Defuse.Content.Tests.Robustness;

/// <summary>
/// Random input from a fixed seed, a burst every few frames: keys tapped and held, clicks (half of them on a
/// button on screen, so the fuzz gets around the menus), pointer and mouse motion, the wheel, the gamepad, touches
/// and the window's focus. The same seed gives the same input on the same game.
/// </summary>
internal sealed class InputFuzzer(HeadlessHost game, int seed)
{
    /// <summary>
    /// None and Count are left out as they are not keys to press. LetGo walks this same list, so it
    /// covers whatever Tick can hold.
    /// </summary>
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count)];

    private readonly Random _random = new(seed);
    /// <summary>
    /// Until is a value of _frame, not a duration.
    /// </summary>
    private readonly List<(Key Key, int Until)> _held = [];
    private readonly HashSet<PointerButton> _pointerHeld = [];
    private int _frame, _finger;
    private bool _unfocused;

    private ScriptedInput Input => game.Input;

    /// <summary>
    /// Runs from -10 up to 1290 across and from -10 up to 730 down, so negative coordinates occur
    /// too. Each read draws a new point, so keep it in a local to use it twice.
    /// </summary>
    private Vector2 AnyPoint => new(_random.NextSingle() * 1300f - 10f, _random.NextSingle() * 740f - 10f);

    /// <summary>
    /// Left seven times in ten, right twice, middle once.
    /// </summary>
    private PointerButton AnyPointerButton => _random.Next(10) switch { < 7 => PointerButton.Left, < 9 => PointerButton.Right, _ => PointerButton.Middle };

    /// <summary>Call before every frame.</summary>
    public void Tick()
    {
        _frame++;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Until > _frame)
                continue;
            Input.Release(_held[i].Key);
            _held.RemoveAt(i);
        }
        // One chance in 30 per frame, so the focus stays away for about 30 frames on average.
        if (_unfocused && _random.Next(30) == 0)
        {
            Input.Focus(true);
            _unfocused = false;
        }
        if (_random.Next(3) != 0)
            return;
        switch (_random.Next(16))
        {
            case 0:
            case 1:
                Input.Tap(AnyKey());
                break;
            case 2:
                Input.TapWithinFrame(AnyKey());
                break;
            case 3:
                var key = AnyKey();
                Input.Hold(key);
                // Held for 1 to 239 frames: a key pressed at frame 100 with 5 drawn is released by
                // the Tick of frame 105.
                _held.Add((key, _frame + _random.Next(1, 240)));
                break;
            case 4:
            case 5:
                ClickSomething(withinFrame: false);
                break;
            case 6:
                ClickSomething(withinFrame: true);
                break;
            case 7:
                Input.MovePointer(AnyPoint);
                break;
            case 8:
                Input.MoveMouse(new Vector2(_random.NextSingle() * 400f - 200f, _random.NextSingle() * 200f - 100f));
                break;
            case 9:
                var button = AnyPointerButton;
                // Remove returns true only if the button was down, so this case alternates between
                // press and release for each button.
                if (_pointerHeld.Remove(button))
                    Input.PointerUp(button);
                else
                {
                    _pointerHeld.Add(button);
                    Input.PointerDown(button);
                }
                break;
            case 10:
                // The upper bound is exclusive, giving -3 to 3 with 0 included; one time in four
                // it is halved, so 3 becomes 1.5.
                Input.Scroll(_random.Next(-3, 4) * (_random.Next(4) == 0 ? 0.5f : 1f));
                break;
            case 11:
            case 12:
                Input.Gamepad((GamepadButton)_random.Next((int)GamepadButton.Count), _random.Next(2) == 0);
                break;
            case 13:
                Input.GamepadAxis((GamepadAxis)_random.Next((int)GamepadAxis.Count), _random.Next(4) == 0 ? 0f : _random.NextSingle() * 2f - 1f);
                break;
            case 14:
                var at = AnyPoint;
                // Cycles through fingers 0, 1 and 2, each touch beginning and ending within the
                // same frame.
                var finger = _finger++ % 3;
                Input.Touch(finger, at, TouchPhase.Began);
                Input.Touch(finger, at, TouchPhase.Ended);
                break;
            default:
                if (_random.Next(8) == 0)
                {
                    Input.Focus(false);
                    _unfocused = true;
                }
                else
                    Input.MoveMouse(new Vector2(_random.NextSingle() * 40f - 20f, 0f));
                break;
        }
    }

    private Key AnyKey() => Keys[_random.Next(Keys.Length)];

    private void ClickSomething(bool withinFrame)
    {
        var at = AnyPoint;
        // The random point stands when the coin says so or when no button can be reached.
        if (_random.Next(2) == 0 && InputFuzzTests.Buttons(game) is { Count: > 0 } buttons)
            at = buttons[_random.Next(buttons.Count)].Centre;
        var button = AnyPointerButton;
        if (withinFrame)
            Input.ClickWithinFrame(at, button);
        else
            Input.Click(at, button);
    }

    /// <summary>Lets go of every key, button, stick and trigger and gives the window its focus back.</summary>
    public static void LetGo(ScriptedInput input)
    {
        foreach (var key in Keys)
            input.Release(key);
        foreach (var button in Enum.GetValues<PointerButton>())
            input.PointerUp(button);
        // Pads are not tracked by Tick, so each button and axis is reset whether or not it was
        // used.
        for (var b = 0; b < (int)GamepadButton.Count; b++)
            input.Gamepad((GamepadButton)b, false);
        for (var a = 0; a < (int)GamepadAxis.Count; a++)
            input.GamepadAxis((GamepadAxis)a, 0f);
        input.Focus(true);
    }
}
