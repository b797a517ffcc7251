using Defuse.Game.Services;

namespace Defuse.Content.Interface;

/// <summary>
/// The more-games panel and its button, on a canvas of their own that is kept across loads with the list's fetcher:
/// six icon placements on a card, a close button, and a button in the bottom right of the main menu.
/// </summary>
public static class MoreGamesPanel
{
    public const int Placements = 6;

    /// <summary>Where the more-games button sits: the bottom-right corner, clear of the banner's strip.</summary>
    public static readonly Vector2 ButtonPosition = new(-130, -50);

    public static ServerIconAD Build()
    {
        var root = Ui.Canvas("MoreGames", sortingOrder: 50);
        var server = new ServerIconAD
        {
            Definition = new MoreGamesDefinition
            {
                ListAddress = Settings.Get(ServerIconAD.ListSetting).Trim(),
                StoreAddress = Settings.Get(ServerIconAD.StoreSetting).Trim(),
            },
        };

        var panel = Ui.Fill("AdsPanel", root.Transform);
        Ui.Backdrop(panel, new Color(0.01f, 0.02f, 0.04f, 0.78f));
        var card = Ui.PanelBox("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(860, 540));
        Ui.Label(card.Transform, "Title", "MORE GAMES", 46, new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(700, 60), color: Ui.Accent, bold: true);
        var placements = new SceneObject[Placements];
        for (var k = 0; k < Placements; k++)
        {
            var x = -260 + k % 3 * 260;
            var y = -75 + k / 3 * 190;
            var slot = Ui.Element("Icon" + k, card.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(160, 160));
            Ui.Image(slot, Color.White, cornerRadius: 24f);
            slot.AddComponent<Button>();
            slot.AddComponent(new TSIconAds { indexOfAd = k });
            placements[k] = slot;
        }
        var close = Ui.Button("BtnCloseMoreGames", card.Transform, "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(200, 56), server.CancelMoreGames, fontSize: 24);
        close.FocusFirst = true;
        close.IsCancel = true;

        var button = Ui.Button("BtnMoreGames", root.Transform, "MORE GAMES", new Vector2(1f, 1f), ButtonPosition, new Vector2(220, 56),
            server.MoreGamesClicked, Color.FromHex("#c9ccd1"), 24);

        server.AdsPanel = panel;
        server.iconsPlacements = placements;
        server.moreGamesButton = button.SceneObject;
        root.AddComponent(server);
        return server;
    }
}
