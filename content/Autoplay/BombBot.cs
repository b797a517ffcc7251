using Defuse.Content.Minigame;
using Defuse.Game.Minigame;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Autoplay;

/// <summary>
/// A scripted player for a mode-2 level: the <see cref="LevelBot"/> fights until the kill target arms the bomb,
/// then this walks to the briefcase, presses F in its zone to open the lid, looks at the pattern the lock shows and
/// types it with the number keys. Acts only through input; call <see cref="Tick"/> once before every frame.
/// </summary>
/// <remarks>
/// A limited profile finds the case only from what the screen shows: the spot the map panel marks (and the
/// message names) once the bomb is armed, and the case itself once it is in sight. The marker is the spot the case
/// is put on, so this walks to the same place as the case's own position; a marker on the view pointing at the case
/// would tell no more. It types at the profile's pace, a stroke per dot, and may let go of a first drawing early
/// and draw it again.
/// </remarks>
public sealed class BombBot
{
    /// <summary>Frames between two key presses on the lock, as a hand types.</summary>
    private const int FramesPerKey = 8;

    /// <summary>Frames in the zone before F is pressed again, should the first press come before the zone saw the player.</summary>
    private const int RetryFrames = 30;

    private readonly IInputScript _input;
    private readonly AutoplayProfile _profile;
    private int _typed, _wait, _restartAt = -1;

    /// <summary>The bot's own random numbers, shared with its <see cref="Fighter"/>; never the game's.</summary>
    private readonly SeededRandom _hand;

    public BombBot(IInputScript input, AutoplayProfile? profile = null, SeededRandom? hand = null)
    {
        _input = input;
        _profile = profile ?? AutoplayProfile.Expert;
        _hand = hand ?? new SeededRandom(1);
        Fighter = new LevelBot(input, _profile, _hand);
    }

    /// <summary>How many times the drawing was started again after letting go too early.</summary>
    public int Restarts { get; private set; }

    public enum Phase
    {
        Fighting,
        Walking,
        Opening,
        Solving,
        Done,
    }

    public Phase Stage { get; private set; }

    /// <summary>The bot that fights the level's soldiers.</summary>
    public LevelBot Fighter { get; }

    public void Calibrate(Action<int> step) => Fighter.Calibrate(step);

    public void Tick()
    {
        switch (Stage)
        {
            case Phase.Fighting:
                if (ArmedCase() is null)
                {
                    Fighter.Tick();
                    return;
                }
                Fighter.Stop();
                Stage = Phase.Walking;
                return;
            case Phase.Walking:
                if (ArmedCase() is not { } briefcase)
                    return;
                var goal = _profile.LimitedKnowledge ? Marked(briefcase) : briefcase.Transform.Position;
                if (GameManager.Instance.inBombRange)
                {
                    Fighter.Stop();
                    _input.Tap(Key.F);
                    _wait = RetryFrames;
                    Stage = Phase.Opening;
                    return;
                }
                Fighter.WalkTo(goal);
                return;
            case Phase.Opening:
                if (NewLinePath.Static is { IsActiveAndEnabled: true, Target.Count: NewLinePath.PointCount })
                {
                    _wait = StrokeFrames();
                    // A newcomer's hand may lift before the end, somewhere in the middle of its first drawing.
                    _restartAt = _hand.Value < _profile.PatternRestartChance ? _hand.Range(2, NewLinePath.PointCount - 1) : -1;
                    Stage = Phase.Solving;
                    return;
                }
                if (!GameManager.Instance.inBombRange && !LidOpened())
                {
                    // Out of the case's zone before the lid opened (pushed out, or the zone was left on the way in):
                    // walk back to it.
                    Stage = Phase.Walking;
                    return;
                }
                if (--_wait <= 0 && !LidOpened())
                {
                    _input.Tap(Key.F);
                    _wait = RetryFrames;
                }
                return;
            case Phase.Solving:
                if (--_wait > 0 || NewLinePath.Static is not { } path)
                    return;
                if (_typed == _restartAt)
                {
                    // Let go too early: the drawing is cleared and begun again from the first dot.
                    _input.Tap(Key.Backspace);
                    _restartAt = -1;
                    _typed = 0;
                    Restarts++;
                    _wait = StrokeFrames() * 2;
                    return;
                }
                // The picture shows the order; each point is typed by its key on the keypad's grid.
                _input.Tap(KeyFor(path.Target[_typed]));
                _wait = StrokeFrames();
                if (++_typed == path.Target.Count)
                    Stage = Phase.Done;
                return;
            default:
                return;
        }
    }

    /// <summary>Frames of one stroke of the lock at the profile's pace, at least the bot's own.</summary>
    private int StrokeFrames()
    {
        if (_profile.StrokeMs <= 0f)
            return FramesPerKey;
        var ms = _profile.StrokeMs + _hand.Range(-_profile.StrokeSpreadMs, _profile.StrokeSpreadMs);
        return Math.Max(FramesPerKey, (int)MathF.Round(ms * 0.06f));
    }

    /// <summary>
    /// Where the map panel marks the armed case: the spot its locator chose, in the world; the case's own position
    /// without a locator. The case is put on that spot, so walking to the mark is walking to the case.
    /// </summary>
    private static Vector3 Marked(SceneObject briefcase)
    {
        foreach (var o in SceneObject.FindAllWithTag(Tags.Bomb))
            if (o.ActiveInHierarchy && o.GetComponent<BriefcaseLocator>() is { Chosen: >= 0 } locator && locator.Briefcase == briefcase
                && briefcase.Transform.Parent is { } frame)
                return frame.TransformPoint(locator.Spots[locator.Chosen].Point);
        return briefcase.Transform.Position;
    }

    /// <summary>The number key of point <paramref name="point"/> (1 to 9, row by row from the top left): 7 8 9 on the top row.</summary>
    public static Key KeyFor(int point)
    {
        var row = (point - 1) / 3;
        var column = (point - 1) % 3;
        return Key.Alpha0 + ((2 - row) * 3 + column + 1);
    }

    /// <summary>The armed briefcase, if the bomb is armed: what the map panel marks.</summary>
    private static SceneObject? ArmedCase()
    {
        foreach (var o in SceneObject.FindAllWithTag(Tags.Bomb))
            if (o.ActiveInHierarchy && o.GetComponent<BombPositioning>() is { bomb: { } briefcase })
                return briefcase;
        return null;
    }

    private static bool LidOpened()
    {
        foreach (var o in SceneObject.FindAllWithTag(Tags.Bomb))
            if (o.ActiveInHierarchy && o.GetComponentInChildren<PlayerTrigger>() is { Opened: true })
                return true;
        return false;
    }
}
