namespace Defuse.Engine.Controls;

/// <summary>
/// Input given by a program rather than a person: keys held and let go, taps, mouse motion and clicks. What is
/// asked for reaches the game at the next frame's input step, through the same input state a person's keys fill.
/// </summary>
public interface IInputScript
{
    void Hold(Key key);

    void Release(Key key);

    /// <summary>Down for one frame, up the frame after.</summary>
    void Tap(Key key);

    /// <summary>Moves the pointer to a position on the screen.</summary>
    void MovePointer(Vector2 position);

    /// <summary>Mouse motion in pixels, as a captured mouse reports it.</summary>
    void MoveMouse(Vector2 delta);

    void PointerDown(PointerButton button = PointerButton.Left);

    void PointerUp(PointerButton button = PointerButton.Left);

    /// <summary>Moves the pointer there, presses for one frame and releases on the next.</summary>
    void Click(Vector2 position, PointerButton button = PointerButton.Left);
}
