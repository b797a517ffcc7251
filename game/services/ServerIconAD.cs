using System.Globalization;
using System.Text.Json;

namespace Defuse.Game.Services;

/// <summary>
/// The more-games panel: fetches the list of promoted games once a run, drops the switched-off entries and this
/// game's own, downloads the icons and opens and closes the panel. One instance lives for the whole run; copies in
/// later scenes remove themselves. With no list address nothing is sent and the more-games button stays hidden.
/// A failed attempt waits before the next with a pause that doubles up to a cap, so a broken server is not hammered.
/// Icons are what a list can make costly: only the entries that have a placement are downloaded, a picture whose
/// header declares more than <see cref="MoreGamesDefinition.MaxIconSide"/> pixels a side is refused before it is decoded, and the
/// decoded pictures are kept only while the panel's own screen is up (the small files stay, to make them again
/// when it comes back). The button shows once an icon is there to show, so a list whose icons all fail offers nothing.
/// </summary>
public sealed class ServerIconAD : Behaviour
{
    /// <summary>The setting holding the list's address; empty means no list and no request.</summary>
    public const string ListSetting = "crossPromotionUrl";

    /// <summary>The setting holding the store's address, in front of its details page.</summary>
    public const string StoreSetting = "appStoreUrl";

    /// <summary>The one live instance of the running game; none when no game runs.</summary>
    public static ServerIconAD? serverAdInstance
    {
        get => Runtime.Current?.Service<Live>().Instance;
        private set
        {
            if (Runtime.Current is { } runtime)
                runtime.Service<Live>().Instance = value;
        }
    }

    public List<IconAd> fetchedAds = [];

    /// <summary>The list has been received and filtered.</summary>
    public bool adsFetched;

    /// <summary>Pause in seconds before asking again while the device has no network: 1, 2, … 10.</summary>
    public int waitTime = 1;

    /// <summary>What the builder set: addresses, pacing and caps. Fixed once the panel is made.</summary>
    public MoreGamesDefinition Definition { get; init; } = MoreGamesDefinition.None;

    /// <summary>The list's address, as the definition gives it.</summary>
    public string fetchURL => Definition.ListAddress;

    /// <summary>The store's address, as the definition gives it; a tap opens its details page for the tapped entry.</summary>
    public string storeURL => Definition.StoreAddress;

    public SceneObject? AdsPanel;

    public SceneObject[] iconsPlacements = [];

    public SceneObject? moreGamesButton;

    private const int KeptPauses = 32;

    private readonly List<float> _pauses = [];
    private bool _duplicate;
    private bool _bannerWasShown;
    private bool _showingScreen = true;
    private string? _homeScene;
    private Canvas? _canvas;

    /// <summary>Attempts sent to the list's address so far.</summary>
    public int Attempts { get; private set; }

    /// <summary>The pauses waited after failed attempts, oldest first (the last few only).</summary>
    public IReadOnlyList<float> RetryPauses => _pauses;

    /// <summary>Whether a list address is set, so the panel has anything to offer.</summary>
    public bool HasList => !string.IsNullOrWhiteSpace(fetchURL);

    protected override void Wake()
    {
        if (serverAdInstance is { IsDestroyed: false })
        {
            _duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        serverAdInstance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        _homeScene = Scenes.Active.Name;
        _canvas = GetComponent<Canvas>();
        foreach (var placement in iconsPlacements)
            placement?.SetActive(false);
        AdsPanel?.SetActive(false);
        // The button appears once the list has something to show.
        moreGamesButton?.SetActive(false);
        if (!HasList)
            return;
        if (!DeviceServices.IsSafeWebAddress(fetchURL, out _))
        {
            Log.Warn($"more games: the list address '{fetchURL}' is not an http or https address; no list is fetched");
            return;
        }
        StartRoutine(GetRequest(fetchURL));
    }

    protected override void Start()
    {
        if (_duplicate || _canvas is null)
            return;
        _canvas.WorldCamera = Camera.Main;
    }

    protected override void OnDestroy()
    {
        if (serverAdInstance == this)
            serverAdInstance = null;
    }

    protected override void Update()
    {
        if (_duplicate)
            return;
        // Kept across loads, the panel belongs to the screen it was made in and stays out of the others.
        var home = string.Equals(Scenes.Active.Name, _homeScene, StringComparison.Ordinal);
        if (_canvas is not null)
            _canvas.Enabled = !Covered && home;
        if (home == _showingScreen)
            return;
        _showingScreen = home;
        if (home)
            RemakeIcons();
        else
            DropIcons();
    }

    /// <summary>
    /// A dialog of the screen is open over it: the panel and its button, drawn above the screen, step aside so that
    /// the dialog's backdrop takes the taps. The screen sets it every frame.
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>Asks for the list until an answer reads as a list, pausing between attempts.</summary>
    public IEnumerator GetRequest(string uri)
    {
        var failures = 0;
        while (true)
        {
            if (Http.Reachability == NetworkReachability.NotReachable)
            {
                yield return Wait.RealSeconds(waitTime);
                if (waitTime <= 9)
                    waitTime++;
                continue;
            }
            var request = Http.GetText(uri, Definition.MaxListBytes, Definition.RequestTimeoutSeconds);
            Attempts++;
            yield return request;
            string? problem;
            if (!request.Succeeded || request.StatusCode != 200)
                problem = request.Error == WebError.None ? $"the server answered {request.StatusCode}" : request.ErrorMessage;
            else
                problem = ReadBody(request.Text ?? "");
            if (problem is null)
                yield break;
            var pause = RetryPause(failures++);
            if (_pauses.Count == KeptPauses)
                _pauses.RemoveAt(0);
            _pauses.Add(pause);
            Log.Warn($"more games: no list from {uri} ({problem}); asking again in {pause.ToString("0.#", CultureInfo.InvariantCulture)} s");
            yield return Wait.RealSeconds(pause);
        }
    }

    /// <summary>
    /// Reads the answer as a list of flat entries, keeps the active ones that are not this game, and starts their
    /// downloads. Returns null when it read, or why it did not; a reply that does not read leaves nothing behind.
    /// </summary>
    public string? ReadBody(string text)
    {
        var entries = new List<IconAd>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                return "the answer is not a list";
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var ad = IconAd.FromElement(element, out var problem);
                if (ad is null)
                    return problem;
                entries.Add(ad);
            }
        }
        catch (JsonException e)
        {
            return $"the answer is not readable JSON: {e.Message}";
        }

        var own = Device.AppIdentifier;
        fetchedAds.Clear();
        foreach (var ad in entries)
        {
            if (!ad.active || string.Equals(ad.bundle_id, own, StringComparison.Ordinal))
                continue;
            if (fetchedAds.Count == Definition.MaxEntries)
                break;
            fetchedAds.Add(ad);
        }
        // An entry with no placement is never shown, so its icon is not fetched.
        for (var k = 0; k < fetchedAds.Count && k < iconsPlacements.Length; k++)
            StartRoutine(GetTextureForAds(fetchedAds[k]));
        adsFetched = true;
        for (var k = 0; k < fetchedAds.Count && k < iconsPlacements.Length; k++)
            iconsPlacements[k]?.SetActive(true);
        if (fetchedAds.Count == 0)
            AdsPanel?.SetActive(false);
        Log.Info($"more games: the list has {fetchedAds.Count} game(s) to show");
        return null;
    }

    /// <summary>Downloads one entry's icon; an entry whose icon does not come stays blank for good.</summary>
    public IEnumerator GetTextureForAds(IconAd ad)
    {
        var request = Http.GetTexture(ad.image_link, Definition.MaxIconBytes, Definition.RequestTimeoutSeconds, Definition.MaxIconSide);
        yield return request;
        if (!request.Succeeded || request.Texture is null)
        {
            ad.failed = true;
            Log.Warn($"more games: no icon for {ad.bundle_id} from '{ad.image_link}' ({request.ErrorMessage}); its place stays blank");
            UpdateButton();
            yield break;
        }
        ad.iconFile = request.ImageFile;
        Take(ad, request);
    }

    /// <summary>There is an icon to show, now or once the panel's screen is back.</summary>
    public bool HasIcons
    {
        get
        {
            for (var k = 0; k < fetchedAds.Count && k < iconsPlacements.Length; k++)
                if (fetchedAds[k].iconFile is not null)
                    return true;
            return false;
        }
    }

    /// <summary>Puts a decoded icon in its entry, unless the panel's screen was left while it was being made.</summary>
    private void Take(IconAd ad, HttpRequest request)
    {
        if (!_showingScreen || request.Texture is not { } texture)
        {
            UpdateButton();
            return;
        }
        // The request's texture is this entry's alone: the request is dropped here.
        ad.myTexture = texture;
        ad.spriteRunTime = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, ad.bundle_id);
        ad.ready = true;
        UpdateButton();
    }

    /// <summary>Lets go of the decoded icons, which only the panel's screen shows; the files stay to make them again.</summary>
    private void DropIcons()
    {
        foreach (var placement in iconsPlacements)
            placement?.GetComponent<TSIconAds>()?.Blank();
        foreach (var ad in fetchedAds)
        {
            ad.myTexture = null;
            ad.spriteRunTime = null;
            ad.ready = false;
        }
    }

    private void RemakeIcons()
    {
        for (var k = 0; k < fetchedAds.Count && k < iconsPlacements.Length; k++)
        {
            if (fetchedAds[k] is { ready: false, iconFile: { } file } ad && Uri.TryCreate(ad.image_link, UriKind.Absolute, out var source))
                StartRoutine(Remake(ad, source, file));
        }
    }

    private IEnumerator Remake(IconAd ad, Uri source, byte[] file)
    {
        var request = Http.DecodeTexture(source, file, Definition.MaxIconSide);
        yield return request;
        if (ad.ready)
            yield break;
        if (!request.Succeeded)
        {
            // Not to be expected of a file that decoded before; its place goes blank for good all the same.
            ad.failed = true;
            ad.iconFile = null;
            Log.Warn($"more games: the icon of {ad.bundle_id} could not be made again ({request.ErrorMessage}); its place stays blank");
        }
        Take(ad, request);
    }

    /// <summary>The more-games button is there while there is an icon to show and the panel is closed.</summary>
    private void UpdateButton() => moreGamesButton?.SetActive(HasIcons && (AdsPanel is null || !AdsPanel.ActiveSelf));

    /// <summary>The more-games button: hides the banner and opens the panel, when there is anything to show.</summary>
    public void MoreGamesClicked()
    {
        if (!HasIcons)
        {
            // Nothing to show: the banner stays, since no panel would be there to bring it back.
            AdsPanel?.SetActive(false);
            return;
        }
        _bannerWasShown = Ads.Service.BannerVisible;
        Ads.HideBanner();
        AdsPanel?.SetActive(true);
        moreGamesButton?.SetActive(false);
    }

    /// <summary>The panel's close button: the banner comes back if it was up, and the more-games button too.</summary>
    public void CancelMoreGames()
    {
        if (_bannerWasShown)
            Ads.ShowBanner();
        _bannerWasShown = false;
        AdsPanel?.SetActive(false);
        UpdateButton();
    }

    public void ShowAdsPanel() => AdsPanel?.SetActive(true);

    public void HideAdsPanel() => AdsPanel?.SetActive(false);

    /// <summary>Goes from the first scene of the build list to the second, and from any other back to the first.</summary>
    public void SwitchScene() => Scenes.Load(Scenes.Active.BuildIndex == 0 ? 1 : 0);

    /// <summary>Shows entry <paramref name="index"/> on this object's sprite, with a collider of the sprite's size for taps.</summary>
    public void ShowAdIcon(int index)
    {
        if (index < 0 || index >= fetchedAds.Count || !fetchedAds[index].ready)
            return;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null)
            return;
        if (GetComponent<BoxCollider>() is { } old)
            SceneObject.Destroy(old);
        renderer.Sprite = fetchedAds[index].spriteRunTime;
        var size = renderer.Size;
        SceneObject.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, 0.01f) });
    }

    /// <summary>The pause after the given number of earlier failures: doubling from the first, with a little jitter, capped.</summary>
    private float RetryPause(int earlierFailures)
    {
        var doubled = Definition.FirstRetrySeconds * MathF.Pow(2f, Math.Min(earlierFailures, 16));
        // The jitter keeps many players from asking in step after the server comes back.
        var jittered = doubled * (0.75f + 0.5f * Rng.Value);
        return MathF.Min(Definition.MaxRetrySeconds, MathF.Max(0.01f, jittered));
    }

    private sealed class Live : IRuntimeService<Live>
    {
        public ServerIconAD? Instance { get; set; }

        public static Live Create(Runtime runtime) => new();
    }
}
