using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>The pattern drawn with the mouse on the lock, as the hint asks.</summary>
public sealed class LockDragTests
{
    /// <summary>
    /// The first point pressed with the mouse and the rest dragged through in the pattern's order at a hand's pace, as
    /// the hint says: every point joins and the bomb is defused.
    /// </summary>
    [Fact]
    public void The_first_point_pressed_and_the_rest_dragged_through_in_order_defuses_the_bomb()
    {
        using var game = LockLevel.Open();
        var path = NewLinePath.Static!;
        var camera = Camera.Main!;
        Vector2 OnScreen(Transform t)
        {
            var p = camera.WorldToScreenPoint(t.Position);
            return new Vector2(p.X, p.Y);
        }
        var at = OnScreen(path.Targets.First(t => t.index == path.Target[0]).Transform);
        game.Input.MovePointer(at);
        game.Step();
        game.Input.PointerDown();
        game.Step();
        foreach (var index in path.Target)
        {
            var to = OnScreen(path.Targets.First(t => t.index == index).Transform);
            for (var k = 1; k <= 8; k++)
            {
                game.Input.MovePointer(Vector2.Lerp(at, to, k / 8f));
                game.Step();
            }
            at = to;
        }
        game.Input.PointerUp();
        Assert.True(game.RunUntil(() => LevelOutcome.Current.IsDecided, 5f), $"nothing came of the drag: {GameManager.Instance.lineCounter} points joined");
        Assert.True(LevelOutcome.Current.IsWon, $"the drag lost the level: {LevelOutcome.Current.Cause}");
    }
}
