namespace Defuse.Game.Services;

/// <summary>
/// One icon placement of the more-games panel: blank until its entry's icon is there, then the icon, and a tap
/// opens that game's store page. It waits only until its entry is settled (shown, missing, switched off, or its
/// icon failed) and then stops, until the fetcher lets go of the icon and it waits for it again.
/// </summary>
public sealed class TSIconAds : Behaviour
{
    /// <summary>The position in the fetched list that this placement shows.</summary>
    public int indexOfAd;

    /// <summary>The icon is shown and a tap counts.</summary>
    public bool showingAd;

    private Image? _image;
    private Button? _button;
    private Func<bool>? _settled;
    private Routine? _waiting;
    private bool _hidden;

    protected override void Start() => Begin();

    // The fetcher switches placements off and on around the list's arrival, which ends a routine that was
    // already waiting; waking again on enable keeps the placement from staying blank.
    protected override void OnEnable() => Begin();

    private void Begin()
    {
        if (showingAd || _waiting is { IsDone: false })
            return;
        if (!_hidden)
        {
            _hidden = true;
            _image = GetComponent<Image>();
            _button = GetComponent<Button>();
            if (_image is not null)
                _image.Enabled = false;
            if (_button is not null)
                _button.Enabled = false;
        }
        // Opened after the icon came: it shows at once, with no blank frame.
        if (Entry() is { ready: true })
            ShowAdIcon();
        else
            _waiting = StartRoutine(WaitForAdsToBeFetched());
    }

    /// <summary>Waits for the list and this entry's icon, then shows it or leaves the placement blank.</summary>
    public IEnumerator WaitForAdsToBeFetched()
    {
        _settled ??= Settled;
        yield return Wait.Until(_settled);
        if (Entry() is { ready: true })
            ShowAdIcon();
    }

    public void ShowAdIcon()
    {
        if (Entry() is not { ready: true } ad || showingAd)
            return;
        if (_image is not null)
        {
            _image.Sprite = ad.spriteRunTime;
            _image.Color = Color.White;
            _image.Enabled = true;
        }
        showingAd = true;
        if (_button is not null)
        {
            _button.AddListener(onclick);
            _button.Enabled = true;
        }
    }

    /// <summary>
    /// Goes blank again, letting go of the icon, and waits for it to be ready once more: the fetcher lets go of the
    /// decoded icons while the panel's screen is not up.
    /// </summary>
    public void Blank()
    {
        if (!showingAd)
            return;
        showingAd = false;
        if (_image is not null)
        {
            _image.Enabled = false;
            _image.Sprite = null;
        }
        if (_button is not null)
        {
            _button.RemoveListener(onclick);
            _button.Enabled = false;
        }
        if (IsActiveAndEnabled)
            Begin();
    }

    public void onclick()
    {
        if (!showingAd || Entry() is not { } ad || ServerIconAD.serverAdInstance is not { } server)
            return;
        ad.CallIcon(server.storeURL);
    }

    private IconAd? Entry()
    {
        var server = ServerIconAD.serverAdInstance;
        if (server is null || indexOfAd < 0 || indexOfAd >= server.fetchedAds.Count)
            return null;
        return server.fetchedAds[indexOfAd];
    }

    private bool Settled()
    {
        var server = ServerIconAD.serverAdInstance;
        if (server is null)
            return true;
        if (!server.adsFetched)
            return false;
        return Entry() is not { } ad || !ad.active || ad.ready || ad.failed;
    }
}
