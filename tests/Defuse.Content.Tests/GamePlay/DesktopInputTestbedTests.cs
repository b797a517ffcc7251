using Defuse.Content.Testbed;
using Defuse.Fps.Input;
using Defuse.Fps.View;
using Defuse.Game.Player;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The levels' player built with the desktop input that steers with the on-screen stick, played in its test scene.</summary>
public sealed class DesktopInputTestbedTests
{
    /// <summary>The centre of the stick, bottom left of the 1280 x 720 screen.</summary>
    private static readonly Vector2 Stick = new(170f, 550f);

    [Fact]
    public void The_mouse_steers_with_the_stick_then_looks_once_taken_and_escape_gives_it_back()
    {
        using var game = HeadlessHost.Start(TestbedScenes.AppendTo(GameScenes.Create()), TestbedScenes.DesktopInput, new HeadlessOptions { EchoErrors = false });
        game.Step(30);
        var player = SceneObject.FindWithTag("Player")!;
        Assert.IsType<vp_FPInput1>(player.GetComponent<vp_FPInput>());
        Assert.Null(player.GetComponent<DesktopCursorLock>());
        var camera = SceneObject.FindComponent<FpsCamera>()!;

        // Holding the mouse on the stick keeps the cursor free, and dragging it up walks ahead.
        var start = player.Transform.Position;
        game.Input.MovePointer(Stick);
        game.Step();
        game.Input.PointerDown();
        game.Step();
        game.Input.MovePointer(Stick - new Vector2(0f, 100f));
        game.StepSeconds(1f);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        var walked = player.Transform.Position - start;
        Assert.True(walked.Z < -1f && MathF.Abs(walked.X) < 0.3f, $"the stick walked the player by {walked}");
        game.Input.PointerUp();
        game.Step(30);

        // A click elsewhere takes the mouse; then moving it turns the view.
        game.Input.MovePointer(new Vector2(900f, 300f));
        game.Step(30);
        game.Input.Click(new Vector2(900f, 300f));
        game.Step(30);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        var yaw = camera.Yaw;
        for (var i = 0; i < 5; i++)
        {
            game.Input.MoveMouse(new Vector2(12f, 0f));
            game.Step();
        }
        game.Step(30);
        Assert.True(camera.Yaw - yaw > 1f, $"the mouse turned the view by {camera.Yaw - yaw} degrees");

        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
    }
}
