using Defuse.Content.Interface;

namespace Defuse.Content.SceneBuilders;

/// <summary>A scene that is not built yet: its name and a way back to the main menu.</summary>
public static class PlaceholderScene
{
    public static Action For(string name) => () =>
    {
        RenderSettings.Current.Sky = Color.FromHex("#151b24");
        Stage.MainCamera(new Vector3(0, 1.6f, 4f), Vector3.Zero);
        var canvas = Ui.Canvas("Canvas");
        Ui.Label(canvas.Transform, "SceneName", name, 64, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900, 90), bold: true);
        Ui.Label(canvas.Transform, "Note", "This screen is on its way.", 28, new Vector2(0.5f, 0.4f), new Vector2(0, 70), new Vector2(900, 40));
        Ui.Button("BtnBack", canvas.Transform, "MAIN MENU", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(320, 80),
            () => Scenes.Load(SceneNames.MainMenu)).FocusFirst = true;
    };
}
