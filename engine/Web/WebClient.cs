using System.Collections.Concurrent;

namespace Defuse.Engine.Web;

/// <summary>
/// HTTP GET of text and images for routines to await. Requests go out through the back end at once; answers may
/// come on any thread, wait in a queue, and are handed to their requests on the main thread the first time anyone
/// looks in a later frame. Only absolute http and https addresses are asked for.
/// </summary>
public sealed class WebClient
{
    /// <summary>The largest answer taken unless set otherwise: 8 MiB.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly ConcurrentQueue<HttpExchange> _answered = new();
    private readonly List<HttpExchange> _held = [];
    private readonly List<HttpRequest> _out = [];
    private Clock? _clock;
    private Logger? _log;
    private int _pumpedFrame = -1;

    public WebClient(IHttpBackend? backend)
        : this(backend, null, null)
    {
    }

    /// <param name="backend">The network; with none, every request fails as <see cref="WebError.Network"/>.</param>
    /// <param name="clock">Frames and real time for handing over answers and timing out; the running runtime's when left out.</param>
    /// <param name="log">Where refusals go; the running runtime's log when left out.</param>
    public WebClient(IHttpBackend? backend, Clock? clock, Logger? log)
    {
        Backend = backend ?? new OfflineHttp();
        _clock = clock;
        _log = log;
    }

    public IHttpBackend Backend { get; private set; }

    /// <summary>The largest answer body taken; a longer one fails as <see cref="WebError.Refused"/>.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Seconds of real time a request may take before it fails as <see cref="WebError.Timeout"/>.</summary>
    public float TimeoutSeconds { get; set; } = 15f;

    /// <summary>Requests made and not yet done.</summary>
    public int Pending => _out.Count;

    /// <summary>Sends later requests through another back end, such as a fake one in tests. Requests already out stay with the old one.</summary>
    public void UseBackend(IHttpBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public HttpRequest GetText(string url) => Send(url, HttpRequestKind.Text, MaxBytes, TimeoutSeconds);

    /// <summary>GET of a text with limits of its own: a longer body is refused, a slower answer times out.</summary>
    public HttpRequest GetText(string url, long maxBytes, float timeoutSeconds) => Send(url, HttpRequestKind.Text, maxBytes, timeoutSeconds);

    /// <summary>Fetches an image and decodes it into an RGBA texture.</summary>
    public HttpRequest GetTexture(string url) => Send(url, HttpRequestKind.Texture, MaxBytes, TimeoutSeconds);

    /// <summary>Fetches an image with limits of its own on the file's size and the time it may take.</summary>
    public HttpRequest GetTexture(string url, long maxBytes, float timeoutSeconds) => Send(url, HttpRequestKind.Texture, maxBytes, timeoutSeconds);

    /// <summary>
    /// Fetches an image with limits of its own, and refuses one whose header declares a side over
    /// <paramref name="maxSide"/> pixels before any of it is decoded.
    /// </summary>
    public HttpRequest GetTexture(string url, long maxBytes, float timeoutSeconds, int maxSide) => Send(url, HttpRequestKind.Texture, maxBytes, timeoutSeconds, maxSide);

    /// <summary>
    /// Makes the texture of an image file fetched before from <paramref name="source"/> (see
    /// <see cref="HttpRequest.ImageFile"/>) on a worker thread; the request is answered as one from the network
    /// would be, in a later frame, with the same limits on the picture's size.
    /// </summary>
    public HttpRequest DecodeTexture(Uri source, byte[] file, int maxSide = HttpExchange.MaxImageSide)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(file);
        var (request, exchange) = Track(source.AbsoluteUri, source, HttpRequestKind.Texture, file.LongLength, TimeoutSeconds, maxSide);
        _ = Task.Run(() => exchange.Complete(200, file));
        return request;
    }

    /// <summary>
    /// Hands answers that have come in to their requests and fails those that took too long. It does its work at
    /// most once a frame, so everything anyone reads in one frame agrees; requests call it when they are looked at.
    /// </summary>
    internal void Pump()
    {
        if (_out.Count == 0 && _held.Count == 0)
            return;
        var clock = ResolveClock();
        var frame = clock?.FrameCount ?? int.MaxValue;
        if (clock is not null)
        {
            if (_pumpedFrame == frame)
                return;
            _pumpedFrame = frame;
        }

        if (_out.Count > 0)
            Backend.Tick(frame);
        while (_answered.TryDequeue(out var exchange))
            _held.Add(exchange);
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var exchange = _held[i];
            if (exchange.SentFrame >= frame)
                continue;
            _held.RemoveAt(i);
            exchange.Request.Finish(exchange.Result!);
            _out.Remove(exchange.Request);
        }

        if (clock is null)
            return;
        for (var i = _out.Count - 1; i >= 0; i--)
        {
            var request = _out[i];
            if (request.Finished)
            {
                _out.RemoveAt(i);
                continue;
            }
            if (clock.RealTime - request.StartedAt < request.TimeoutSeconds)
                continue;
            request.Exchange?.GiveUp();
            request.Finish(new Outcome(WebError.Timeout, 0, $"no answer within {request.TimeoutSeconds:0.#} s", null, null));
            _out.RemoveAt(i);
        }
    }

    /// <summary>Lets the client find its clock and log when it was made without them.</summary>
    internal void Bind(Runtime runtime)
    {
        if (runtime.Web != this)
            return;
        _clock ??= runtime.Clock;
        _log ??= runtime.Log;
    }

    private HttpRequest Send(string url, HttpRequestKind kind, long maxBytes, float timeoutSeconds, int maxSide = HttpExchange.MaxImageSide)
    {
        maxBytes = Math.Max(0, maxBytes);
        timeoutSeconds = MathF.Max(0.001f, timeoutSeconds);
        if (!DeviceServices.IsSafeWebAddress(url, out var address))
        {
            Log()?.Warn($"web: refused to request '{url}': only absolute http and https addresses are requested");
            var refused = new HttpRequest(null, url ?? "", null, kind);
            refused.Finish(new Outcome(WebError.Refused, 0, "only absolute http and https addresses are requested", null, null));
            return refused;
        }
        var (request, exchange) = Track(url, address, kind, maxBytes, timeoutSeconds, maxSide);
        try
        {
            Backend.Send(exchange);
        }
        catch (Exception e)
        {
            // A back end that throws instead of answering still leaves the request with an answer.
            exchange.Fail(WebError.Network, e.Message);
        }
        return request;
    }

    /// <summary>A request waiting for its answer, counted as out until the answer is handed over.</summary>
    private (HttpRequest Request, HttpExchange Exchange) Track(string url, Uri address, HttpRequestKind kind, long maxBytes, float timeoutSeconds, int maxSide)
    {
        var clock = ResolveClock();
        var request = new HttpRequest(this, url, address, kind) { StartedAt = clock?.RealTime ?? 0f, TimeoutSeconds = timeoutSeconds };
        var exchange = new HttpExchange(request, address, maxBytes, TimeSpan.FromSeconds(timeoutSeconds), clock?.FrameCount ?? 0, _answered.Enqueue, maxSide);
        request.Exchange = exchange;
        _out.Add(request);
        return (request, exchange);
    }

    private Clock? ResolveClock()
    {
        if (_clock is null && Runtime.Current is { } r)
            Bind(r);
        return _clock;
    }

    private Logger? Log()
    {
        if (_log is null && Runtime.Current is { } r)
            Bind(r);
        return _log ?? Runtime.Current?.Log;
    }
}
