namespace Defuse.Engine.Web;

internal enum HttpRequestKind
{
    Text,
    Texture,
}

/// <summary>
/// A GET in flight or finished. Routines <c>yield return</c> it to wait until it is done. Its answer shows up on
/// the main thread at a frame boundary, never in the frame it was made in, and does not change afterwards.
/// </summary>
public sealed class HttpRequest : IWait
{
    private readonly WebClient? _client;
    private Outcome? _outcome;

    internal HttpRequest(WebClient? client, string url, Uri? address, HttpRequestKind kind)
    {
        _client = client;
        Url = url;
        Address = address;
        Kind = kind;
    }

    /// <summary>The address as it was asked for.</summary>
    public string Url { get; }

    /// <summary>The checked address; null for one that was refused.</summary>
    public Uri? Address { get; }

    public bool IsDone
    {
        get
        {
            _client?.Pump();
            return _outcome is not null;
        }
    }

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>Done with an answer of status 200 to 299 that reads as what was asked for.</summary>
    public bool Succeeded => IsDone && _outcome!.Error == WebError.None;

    /// <summary>The HTTP status of the answer; 0 while waiting or when no answer came.</summary>
    public int StatusCode => IsDone ? _outcome!.StatusCode : 0;

    public WebError Error => IsDone ? _outcome!.Error : WebError.None;

    /// <summary>What went wrong, in words for the log; empty on success.</summary>
    public string ErrorMessage => IsDone ? _outcome!.Message : "";

    /// <summary>The body as text: for a text request, and for any request the server answered with an error status.</summary>
    public string? Text => IsDone ? _outcome!.Text : null;

    /// <summary>The decoded image (RGBA, rows from the top) of a successful image request.</summary>
    public Texture? Texture => IsDone ? _outcome!.Texture : null;

    /// <summary>
    /// The image file of a successful image request as it came, a fraction of the decoded size: kept instead of the
    /// texture, it makes the texture again through <see cref="WebClient.DecodeTexture"/> without asking the server.
    /// </summary>
    public byte[]? ImageFile => IsDone ? _outcome!.ImageFile : null;

    internal HttpRequestKind Kind { get; }

    internal HttpExchange? Exchange { get; set; }

    internal float StartedAt { get; set; }

    internal float TimeoutSeconds { get; set; } = 15f;

    internal bool Finished => _outcome is not null;

    /// <summary>Gives up on the request; it ends at once as a <see cref="WebError.Network"/> failure.</summary>
    public void Abort()
    {
        if (_outcome is not null)
            return;
        Exchange?.GiveUp();
        Finish(new Outcome(WebError.Network, 0, "aborted", null, null));
    }

    internal void Finish(Outcome outcome) => _outcome ??= outcome;

    public override string ToString() => _outcome is null
        ? $"GET {Url} (waiting)"
        : _outcome.Error == WebError.None ? $"GET {Url}: {_outcome.StatusCode}" : $"GET {Url}: {_outcome.Error} {_outcome.Message}";
}
