/*
 * Builds three hidden panels under one canvas root, which AdsService then shows or hides. Create
 * runs Build before handing the object out, because the other members rely on the fields filled
 * there. A rewarded view goes from ShowRewarded through the countdown in Update, which calls the
 * earned callback, to CloseRewarded, which calls the closed one. Both callbacks wait in fields
 * that are cleared before the call, so each runs at most once per view.
 */
namespace Defuse.Game.Services;

/// <summary>
/// The game's own promotions, drawn over everything: a banner at the bottom, an interstitial with a close
/// button, and a rewarded promotion that counts down before it reports the reward. Kept across scene loads.
/// Runs on real time, so it works while the game is frozen.
/// </summary>
internal sealed class HousePromotions : Behaviour
{
    public const float RewardSeconds = 5f;

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.88f);
    private static readonly Color Card = Color.FromHex("#1b2430");
    private static readonly Color Gold = Color.FromHex("#f2a33a");
    private static readonly Color Ink = Color.FromHex("#f4f1e8");

    private SceneObject _banner = null!;
    private SceneObject _interstitial = null!;
    private SceneObject _rewarded = null!;
    private Text _countdown = null!;
    private Button _rewardClose = null!;
    /// <summary>
    /// Real seconds left in the rewarded view; at 0 or below the countdown is over.
    /// </summary>
    private float _rewardLeft;
    private Action? _earned;
    private Action? _closed;

    /// <summary>
    /// The panel's active flag is the only record of this state; the close button clears it without
    /// any callback.
    /// </summary>
    public bool InterstitialShowing => _interstitial.ActiveSelf;

    public bool RewardedShowing => _rewarded.ActiveSelf;

    public static HousePromotions Create()
    {
        var root = new SceneObject("HousePromotions");
        root.AddComponent(new Canvas { SortingOrder = 1000 });
        var promotions = root.AddComponent<HousePromotions>();
        promotions.Build(root.Transform);
        SceneObject.KeepAcrossLoads(root);
        return promotions;
    }

    public void SetBanner(bool visible) => _banner.SetActive(visible);

    public void ShowInterstitial()
    {
        _interstitial.SetActive(true);
        // The path must match the names Build gives the card and its button; a rename there makes
        // this line throw.
        _interstitial.Transform.Find("Card")!.Find("Close")!.SceneObject.GetComponent<Button>()!.Focus();
    }

    public void ShowRewarded(Action earned, Action closed)
    {
        _earned = earned;
        _closed = closed;
        _rewardLeft = RewardSeconds;
        // Collect stays hidden until the countdown ends; until then Skip is the button that closes
        // the view.
        _rewardClose.SceneObject.SetActive(false);
        _rewarded.SetActive(true);
    }

    protected override void Update()
    {
        // Also stops here once the countdown has run out, so the reward steps below run once per
        // view.
        if (!_rewarded.ActiveSelf || _rewardLeft <= 0f)
            return;
        _rewardLeft -= Time.RealDeltaTime;
        if (_rewardLeft > 0f)
        {
            // Rounded up: 4.2 seconds left reads 5, and 0 is never shown.
            _countdown.Value = $"Your reward arrives in {MathF.Ceiling(_rewardLeft):0}";
            return;
        }
        _countdown.Value = "Reward earned!";
        _rewardClose.SceneObject.SetActive(true);
        _rewardClose.Focus();
        // AdsService's callback only sets a flag here; success or failure is reported when the
        // view closes.
        var earned = _earned;
        _earned = null;
        earned?.Invoke();
    }

    /// <summary>
    /// Collect and Skip both end here. Skip with 2 seconds left drops the earned callback uncalled,
    /// so AdsService reports failure; after the countdown it has already run, and either button
    /// leads to success.
    /// </summary>
    private void CloseRewarded()
    {
        _rewarded.SetActive(false);
        // Closing before the countdown ends forfeits the reward.
        _earned = null;
        // Taken out and cleared first, so a callback that opens another rewarded view does not
        // have its new callback wiped afterwards.
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    private void Build(Transform root)
    {
        // With y growing downwards, anchor and pivot at y 1 are bottom edges, so -8 lifts the
        // banner 8 units off the bottom.
        _banner = Panel(root, "Banner", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(728, 90), Card, pivotBottom: true);
        Label(_banner.Transform, "DEFUSE  -  new missions every week. Can you beat the clock?", 24, Gold);
        _banner.SetActive(false);

        _interstitial = Cover(root, "Interstitial");
        var card = Panel(_interstitial.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420), Card);
        Label(card.Transform, "OPERATION NIGHTFALL", 54, Gold, new Vector2(0, -110), 80);
        Label(card.Transform, "Seven new levels, a sniper's rooftop and a briefcase that bites back.\nComing soon to Defuse.", 26, Ink, new Vector2(0, 0), 120);
        AddButton(card.Transform, "Close", "CLOSE", new Vector2(0, 140), () => _interstitial.SetActive(false)).IsCancel = true;
        _interstitial.SetActive(false);

        _rewarded = Cover(root, "Rewarded");
        var rewardCard = Panel(_rewarded.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420), Card);
        Label(rewardCard.Transform, "FIELD SUPPLY DROP", 54, Gold, new Vector2(0, -110), 80);
        _countdown = Label(rewardCard.Transform, "", 30, Ink, new Vector2(0, 0), 80);
        _rewardClose = AddButton(rewardCard.Transform, "Collect", "COLLECT", new Vector2(0, 140), CloseRewarded);
        // Sits in the card's top right corner: its right edge is at 300 + 55 = 355 of 380, its top
        // at -170 - 22 = -192 of -210.
        AddButton(rewardCard.Transform, "Skip", "SKIP", new Vector2(300, -170), CloseRewarded, small: true).IsCancel = true;
        _rewarded.SetActive(false);
    }

    private static SceneObject Cover(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        // Over everything, so the back key is its own: the screen under it must not act on a press meant for it.
        o.AddComponent(new Image { Color = Backdrop, Modal = true });
        return o;
    }

    private static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool pivotBottom = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size, pivotBottom ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f));
        o.AddComponent(new Image { Color = color, CornerRadius = 16f });
        return o;
    }

    /// <summary>
    /// A positive height gives a box 700 wide, centred on the parent and moved by the position;
    /// height 0 stretches the text over the parent and ignores the position. Sizes above 40 are
    /// bold.
    /// </summary>
    private static Text Label(Transform parent, string value, float size, Color color, Vector2? position = null, float height = 0f)
    {
        var o = new SceneObject("Text", parent);
        var rect = o.AddComponent<RectTransform>();
        if (height > 0f)
            rect.Place(new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, new Vector2(700, height), new Vector2(0.5f, 0.5f));
        else
            rect.Stretch(16, 8, 16, 8);
        return o.AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = size > 40, Shadow = true });
    }

    private static Button AddButton(Transform parent, string name, string label, Vector2 position, Action onClick, bool small = false)
    {
        var size = small ? new Vector2(110, 44) : new Vector2(240, 70);
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        // The radius follows the height: 21 for a 70-high button, 13.2 for a small one of 44.
        o.AddComponent(new Image { Color = small ? Color.FromHex("#3a4656") : Gold, CornerRadius = size.Y * 0.3f });
        var button = o.AddComponent(new Button { FocusFirst = true });
        button.AddListener(onClick);
        var text = new SceneObject("Label", o.Transform);
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent(new Text { Value = label, FontSize = small ? 20 : 32, Bold = true, Color = small ? Ink : Color.FromHex("#1b1206") });
        return button;
    }
}
