namespace Defuse.Game.State;

/// <summary>
/// Carried by every gameplay scene: puts the per-level fields of <see cref="GameManager"/> back to their
/// start-of-level values when the scene wakes. Every behaviour wakes before any starts, so values that
/// other components set in their start (the countdown, the enemy total) always land after this reset. The level's
/// outcome needs no reset: each scene has its own <see cref="Level.LevelOutcome"/>, undecided when the scene loads.
/// </summary>
public sealed class ResetVariables : Behaviour
{
    protected override void Wake()
    {
        var gm = GameManager.Instance;
        gm.timeCounter = 400f;
        gm.MobileController = true;
        gm.zoomState = false;
        gm.AIM_SMOOTH = 43f;
        gm.TotalEnemies = 0;
        gm.EnemyCounter = 0;
        gm.inBombRange = false;
        gm.isLineStart = false;
        gm.lineCounter = 0;
    }
}
