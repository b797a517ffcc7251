using Defuse.Content.Interface;
using Defuse.Game.State;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// The save notice every scene carries: a strip at the top centre, between the corner buttons (back, exit, pause), above
/// the fade and every popup; it takes no taps, so nothing under it stops working while it shows.
/// </summary>
public static class SaveNoticeStrip
{
    public const string ObjectName = "SaveNotice";

    /// <summary>Above the fade's curtain (100), so a notice from the first frame is read while the screen fades in.</summary>
    public const int SortingOrder = 200;

    public static SaveNotice Build()
    {
        var canvas = Ui.Canvas("SaveNoticeCanvas", SortingOrder);
        var strip = Ui.PanelBox(ObjectName, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(820, 108));
        strip.GetComponent<Image>()!.Color = Ui.Accent;
        var title = Ui.Label(strip.Transform, "Title", "", 27, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(780, 32), color: Ui.Accent, bold: true);
        var detail = Ui.Label(strip.Transform, "Detail", "", 19, new Vector2(0.5f, 0f), new Vector2(0, 68), new Vector2(780, 60));
        foreach (var graphic in strip.GetComponentsInChildren<Graphic>())
            graphic.RaycastTarget = false;
        strip.SetActive(false);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.strip = strip;
        notice.title = title;
        notice.detail = detail;
        return notice;
    }
}
