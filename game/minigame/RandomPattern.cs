using Defuse.Game.State;

namespace Defuse.Game.Minigame;

/// <summary>Chooses the lock's pattern at random instead of by level; where it is present it is the only chooser.</summary>
public sealed class RandomPattern : Behaviour
{
    /// <summary>Carries the <see cref="NewLinePath"/>.</summary>
    public SceneObject? Path;

    protected override void Wake() => Path?.GetComponent<NewLinePath>()?.LeaveChoiceTo();

    protected override void Start() => GenerateRandomPattern();

    public void GenerateRandomPattern()
    {
        var gm = GameManager.Instance;
        gm.patternIndex = Rng.Range(1, NewLinePath.PatternCount + 1);
        Log.Info("Pattern Number" + gm.patternIndex);
        Path?.GetComponent<NewLinePath>()?.RandomPattern();
    }
}
