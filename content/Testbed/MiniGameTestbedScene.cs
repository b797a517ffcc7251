using Defuse.Content.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Testbed;

/// <summary>
/// "TestbedMiniGame": the pattern lock on its own, running, for looking at and solving in the window. The
/// pattern is that of the stored mode-2 level; there is no level behind it, so an outcome only lights its light.
/// </summary>
public static class MiniGameTestbedScene
{
    public static void Build()
    {
        new SceneObject("ResetVariables").AddComponent<ResetVariables>();
        var miniGame = new SceneObject("MiniGame");
        miniGame.SetActive(false);
        MiniGameScreen.Install(miniGame);
        // Opened a frame after the scene starts, as the briefcase would: the countdown is set up before the lock releases it.
        new SceneObject("Opener").AddComponent(new OpenNextFrame { Target = miniGame });
    }
}
