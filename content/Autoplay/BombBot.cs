using Defuse.Game.Minigame;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Autoplay;

/// <summary>
/// A scripted player for a mode-2 level: the <see cref="LevelBot"/> fights until the kill target arms the bomb,
/// then this walks to the briefcase (where the map marks it), presses F in its zone to open the lid, looks at the
/// pattern the lock shows and types it with the number keys. Acts only through input; call <see cref="Tick"/>
/// once before every frame.
/// </summary>
public sealed class BombBot
{
    /// <summary>Frames between two key presses on the lock, as a hand types.</summary>
    private const int FramesPerKey = 8;

    /// <summary>Frames in the zone before F is pressed again, should the first press come before the zone saw the player.</summary>
    private const int RetryFrames = 30;

    private readonly IInputScript _input;
    private int _typed, _wait;

    public BombBot(IInputScript input, AutoplayProfile? profile = null)
    {
        _input = input;
        Fighter = new LevelBot(input, profile);
    }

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
                if (GameManager.Instance.inBombRange)
                {
                    Fighter.Stop();
                    _input.Tap(Key.F);
                    _wait = RetryFrames;
                    Stage = Phase.Opening;
                    return;
                }
                Fighter.WalkTo(briefcase.Transform.Position);
                return;
            case Phase.Opening:
                if (NewLinePath.Static is { IsActiveAndEnabled: true, Target.Count: NewLinePath.PointCount })
                {
                    _wait = FramesPerKey;
                    Stage = Phase.Solving;
                    return;
                }
                if (--_wait <= 0 && GameManager.Instance.inBombRange && !LidOpened())
                {
                    _input.Tap(Key.F);
                    _wait = RetryFrames;
                }
                return;
            case Phase.Solving:
                if (--_wait > 0 || NewLinePath.Static is not { } path)
                    return;
                // The picture shows the order; each point is typed by its key on the keypad's grid.
                _input.Tap(KeyFor(path.Target[_typed]));
                _wait = FramesPerKey;
                if (++_typed == path.Target.Count)
                    Stage = Phase.Done;
                return;
            default:
                return;
        }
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
