namespace Defuse.Game.Menus;

/// <summary>Runs the main menu: fades the screen in and starts the game.</summary>
public sealed class MainMenu : Behaviour
{
    public const string ModeSelectionScene = "1_ModeSelection";

    protected override void Start()
    {
        // A gameplay scene may have left time frozen.
        Time.Scale = 1f;
        FadeScript.Static?.FadeOut();
    }

    public void BtnPlay() => Scenes.Load(ModeSelectionScene);
}
