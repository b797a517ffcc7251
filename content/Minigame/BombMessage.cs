using Defuse.Content.Interface;

namespace Defuse.Content.Minigame;

/// <summary>The message shown when the bomb is armed: what happened and where to look. Built inactive.</summary>
public static class BombMessage
{
    public const string DefaultText = "THE BOMB IS ARMED!  Find the briefcase and defuse it";

    /// <summary>A banner near the top of <paramref name="hudLayer"/>, below the health and weapon panels and the map; its text is the <see cref="Text"/> below it (see <see cref="SetText"/>).</summary>
    public static SceneObject Build(Transform hudLayer, string text = DefaultText)
    {
        var box = Ui.PanelBox("BombText", hudLayer, new Vector2(0.5f, 0f), new Vector2(0, 266), new Vector2(900, 60));
        Ui.Label(box.Transform, "Text", text, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 52), color: Color.FromHex("#ff5a4a"), bold: true);
        box.SetActive(false);
        return box;
    }

    /// <summary>Says where to look, for example "in the corner by the red door".</summary>
    public static void SetText(SceneObject message, string text)
    {
        foreach (var label in message.GetComponentsInChildren<Text>(includeInactive: true))
            if (label.SceneObject.Name == "Text")
                label.Value = text;
    }
}
