using System.Text;
using StbImageSharp;

namespace Defuse.Engine.Web;

/// <summary>
/// One request as a back end sees it: where to go, the limits, and the calls that answer it. Answering is thread
/// safe and counts once; the answer is decoded on the answering thread and queued for the main thread, so the
/// game never sees it change under its feet.
/// </summary>
public sealed class HttpExchange
{
    /// <summary>The largest image side any request takes, so a small file cannot ask for a huge picture.</summary>
    public const int MaxImageSide = 4096;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Action<HttpExchange> _finished;
    private int _answered;

    internal HttpExchange(HttpRequest request, Uri address, long maxBytes, TimeSpan timeout, int sentFrame, Action<HttpExchange> finished, int maxSide = MaxImageSide)
    {
        Request = request;
        Address = address;
        MaxBytes = maxBytes;
        MaxSide = Math.Clamp(maxSide, 1, MaxImageSide);
        Timeout = timeout;
        SentFrame = sentFrame;
        _finished = finished;
    }

    public Uri Address { get; }

    /// <summary>The largest body taken; a longer one fails the request as <see cref="WebError.Refused"/>.</summary>
    public long MaxBytes { get; }

    /// <summary>The largest width and height an image answer may declare; a larger one is refused before it is decoded.</summary>
    public int MaxSide { get; }

    /// <summary>How long the web client waits before it gives up with <see cref="WebError.Timeout"/>.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The frame the request was made in.</summary>
    public int SentFrame { get; }

    /// <summary>Set when the game no longer wants the answer (aborted or timed out); a back end may stop then.</summary>
    public CancellationToken Cancellation => _cancel.Token;

    /// <summary>True once answered or given up.</summary>
    public bool IsFinished => Volatile.Read(ref _answered) != 0;

    internal HttpRequest Request { get; }

    internal Outcome? Result { get; private set; }

    /// <summary>Answers with what the server sent. Only the first answer counts.</summary>
    public void Complete(int statusCode, byte[] body, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (Interlocked.Exchange(ref _answered, 1) != 0)
            return;
        Result = Decode(statusCode, body, contentType);
        _finished(this);
    }

    /// <summary>Answers with a failure. Only the first answer counts.</summary>
    public void Fail(WebError error, string message)
    {
        if (Interlocked.Exchange(ref _answered, 1) != 0)
            return;
        Result = new Outcome(error == WebError.None ? WebError.Network : error, 0, message, null, null);
        _finished(this);
    }

    /// <summary>The web client gave up on the request; answers that come later are dropped.</summary>
    internal void GiveUp()
    {
        Interlocked.Exchange(ref _answered, 1);
        try { _cancel.Cancel(); }
        catch (AggregateException) { }
    }

    private Outcome Decode(int status, byte[] body, string? contentType)
    {
        if (body.LongLength > MaxBytes)
            return new Outcome(WebError.Refused, status, $"the answer is {body.LongLength} bytes, over the limit of {MaxBytes}", null, null);
        var ok = status is >= 200 and <= 299;
        string? text = null;
        Texture? texture = null;
        if (Request.Kind == HttpRequestKind.Text || !ok)
            text = DecodeText(body, contentType);
        if (!ok)
            return new Outcome(WebError.Http, status, $"the server answered {status}", text, null);
        if (Request.Kind == HttpRequestKind.Texture)
        {
            texture = DecodeImage(body, out var problem);
            if (texture is null)
                return new Outcome(WebError.Decode, status, problem, null, null);
            return new Outcome(WebError.None, status, "", null, texture) { ImageFile = body };
        }
        return new Outcome(WebError.None, status, "", text, texture);
    }

    private static string DecodeText(byte[] body, string? contentType)
    {
        var encoding = Encoding.UTF8;
        var charset = CharsetOf(contentType);
        if (charset is not null)
        {
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        var span = body.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
            span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    private static string? CharsetOf(string? contentType)
    {
        if (contentType is null)
            return null;
        foreach (var part in contentType.Split(';'))
        {
            var p = part.Trim();
            if (p.StartsWith("charset=", StringComparison.OrdinalIgnoreCase))
                return p[8..].Trim('"', ' ');
        }
        return null;
    }

    private Texture? DecodeImage(byte[] body, out string problem)
    {
        problem = "";
        if (body.Length == 0)
        {
            problem = "the answer is empty, not an image";
            return null;
        }
        try
        {
            using (var probe = new MemoryStream(body, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    problem = "the answer is not an image this game reads (PNG, JPEG, BMP, TGA, GIF, PSD, HDR)";
                    return null;
                }
                // Only the header is read here: a picture too large is refused before its pixels take any memory.
                if (info.Value.Width < 1 || info.Value.Height < 1 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    problem = $"the image is {info.Value.Width}x{info.Value.Height}; the largest taken is {MaxSide}x{MaxSide}";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            var name = Address.Segments.Length > 0 ? Uri.UnescapeDataString(Address.Segments[^1]) : Address.Host;
            return new Texture(image.Width, image.Height, image.Data, string.IsNullOrEmpty(name) || name == "/" ? Address.Host : name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions; a bad image must never take the game down.
            problem = $"the image does not decode: {e.Message}";
            return null;
        }
    }
}

/// <summary>What a request learned, made once and then only read.</summary>
internal sealed record Outcome(WebError Error, int StatusCode, string Message, string? Text, Texture? Texture)
{
    /// <summary>The image file as it came, beside its decoded texture.</summary>
    public byte[]? ImageFile { get; init; }
}
