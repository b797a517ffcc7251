using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Defuse.Engine.Web;

/// <summary>
/// The real network through <see cref="HttpClient"/>. Requests run asynchronously off the main thread; bodies are
/// read only up to the size limit, and an answer that says it is longer is dropped before it is read.
/// One request asks the server once. Each request has connections of its own, so the handler's quiet retry on a
/// new connection, after the server closed the first without an answer, is seen and refused; and redirects are
/// followed here, a few at most and never back to an address already asked. A broken or looping server so sees
/// one request per attempt of the caller, whose own pauses then hold. The game asks for a handful of things a run,
/// so connections kept from one request to the next would save it nothing worth having.
/// </summary>
public sealed class SystemHttp : IHttpBackend, IDisposable
{
    /// <summary>Redirects followed for one request; a longer chain fails it.</summary>
    public const int MaxRedirects = 5;

    private readonly HttpClient? _shared;

    public SystemHttp()
    {
    }

    /// <summary>Every request through one handler of one's own, for tests; the handler's own retries are its business.</summary>
    public SystemHttp(HttpMessageHandler handler)
    {
        _shared = Client(handler);
    }

    public void Send(HttpExchange exchange) => _ = Task.Run(() => RunAsync(exchange));

    public void Tick(int frame)
    {
    }

    public void Dispose() => _shared?.Dispose();

    private static HttpClient Client(HttpMessageHandler handler)
    {
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Defuse/1.0");
        return client;
    }

    private async Task RunAsync(HttpExchange exchange)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(exchange.Cancellation);
        cancel.CancelAfter(exchange.Timeout);
        var connects = new StrongBox<int>();
        using var own = _shared is null ? Client(OwnHandler(connects)) : null;
        var client = own ?? _shared!;
        try
        {
            var address = exchange.Address;
            var asked = new HashSet<string>(StringComparer.Ordinal);
            while (true)
            {
                asked.Add(address.AbsoluteUri);
                // A redirect may need a connection of its own, as when the server closed the one it redirected on.
                Volatile.Write(ref connects.Value, 0);
                using var message = new HttpRequestMessage(HttpMethod.Get, address);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (RedirectProblem(address, response.Headers.Location, asked, out var next) is { } problem)
                    {
                        exchange.Fail(WebError.Network, problem);
                        return;
                    }
                    address = next!;
                    continue;
                }
                await ReadAnswerAsync(exchange, response, cancel.Token).ConfigureAwait(false);
                return;
            }
        }
        catch (OperationCanceledException) when (exchange.Cancellation.IsCancellationRequested)
        {
            exchange.Fail(WebError.Network, "aborted");
        }
        catch (OperationCanceledException)
        {
            exchange.Fail(WebError.Timeout, $"no answer within {exchange.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever the network throws, the request gets an answer and the game goes on.
            exchange.Fail(WebError.Network, e.InnerException?.Message ?? e.Message);
        }
    }

    private static async Task ReadAnswerAsync(HttpExchange exchange, HttpResponseMessage response, CancellationToken cancel)
    {
        var declared = response.Content.Headers.ContentLength;
        if (declared > exchange.MaxBytes)
        {
            exchange.Fail(WebError.Refused, $"the answer is {declared} bytes, over the limit of {exchange.MaxBytes}");
            return;
        }
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var body = await ReadUpToAsync(stream, exchange.MaxBytes, cancel).ConfigureAwait(false);
            if (body is null)
            {
                exchange.Fail(WebError.Refused, $"the answer is over the limit of {exchange.MaxBytes} bytes");
                return;
            }
            exchange.Complete((int)response.StatusCode, body, response.Content.Headers.ContentType?.ToString());
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Why a redirect is not followed, or null with the address to go to.</summary>
    private static string? RedirectProblem(Uri from, Uri? location, HashSet<string> asked, out Uri? next)
    {
        next = null;
        if (location is null)
            return "the server redirected without saying where to";
        next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            return $"the server redirected to '{next}', which is not an http or https address";
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            return $"the server redirected from https to the unprotected {next}";
        if (asked.Contains(next.AbsoluteUri))
            return $"the server redirected back to {next}, which was already asked";
        if (asked.Count > MaxRedirects)
            return $"the server redirected more than {MaxRedirects} times";
        return null;
    }

    private static SocketsHttpHandler OwnHandler(StrongBox<int> connects) => new()
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        UseProxy = true,
        ConnectCallback = (context, cancel) => ConnectOnceAsync(context, connects, cancel),
    };

    /// <summary>
    /// Opens the one connection of a request's step. The handler asks again on a new connection when the server
    /// closed the first without an answer, up to a few times and unseen by the caller; that second opening is
    /// refused, so the failure reaches the caller after one request.
    /// </summary>
    private static async ValueTask<Stream> ConnectOnceAsync(SocketsHttpConnectionContext context, StrongBox<int> connects, CancellationToken cancel)
    {
        if (Interlocked.Increment(ref connects.Value) > 1)
            throw new HttpRequestException(HttpRequestError.ResponseEnded, "the server closed the connection without an answer");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The whole body, or null once it passes <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadUpToAsync(Stream stream, long limit, CancellationToken cancel)
    {
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
                return body.ToArray();
            if (body.Length + read > limit)
                return null;
            body.Write(buffer, 0, read);
        }
    }
}
