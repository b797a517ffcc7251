using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Defuse.Engine.Web;

/// <summary>
/// The real network through <see cref="HttpClient"/>. Requests run asynchronously off the main thread; bodies are
/// read only up to the size limit, and an answer that says it is longer is dropped before it is read.
/// One request asks the server once: the handler's own quiet retry of a connection the server closed without an
/// answer is refused, and redirects are followed here, a few at most and never back to an address already asked,
/// so that a broken or looping server sees one request per attempt of the caller, whose own pauses then hold.
/// </summary>
public sealed class SystemHttp : IHttpBackend, IDisposable
{
    /// <summary>Redirects followed for one request; a longer chain fails it.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpRequestOptionsKey<StrongBox<int>> Connections = new("defuse.connections");

    private readonly HttpClient _client;

    public SystemHttp()
        : this(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            UseProxy = true,
            ConnectCallback = ConnectOnceAsync,
        })
    {
    }

    /// <summary>With a handler of one's own, for tests.</summary>
    public SystemHttp(HttpMessageHandler handler)
    {
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Defuse/1.0");
    }

    public void Send(HttpExchange exchange) => _ = Task.Run(() => RunAsync(exchange));

    public void Tick(int frame)
    {
    }

    public void Dispose() => _client.Dispose();

    private async Task RunAsync(HttpExchange exchange)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(exchange.Cancellation);
        cancel.CancelAfter(exchange.Timeout);
        try
        {
            var address = exchange.Address;
            var asked = new HashSet<string>(StringComparer.Ordinal);
            while (true)
            {
                asked.Add(address.AbsoluteUri);
                using var message = new HttpRequestMessage(HttpMethod.Get, address);
                message.Options.Set(Connections, new StrongBox<int>());
                using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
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

    /// <summary>
    /// Opens a connection for a request, once. The handler asks again on a new connection when the server closed
    /// the first without an answer, up to a few times and unseen by the caller; that second opening is refused,
    /// so the failure reaches the caller after one request. A request first sent on a pooled connection the server
    /// had already let go still gets the new connection it needs.
    /// </summary>
    private static async ValueTask<Stream> ConnectOnceAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        if (context.InitialRequestMessage.Options.TryGetValue(Connections, out var opened) && Interlocked.Increment(ref opened.Value) > 1)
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
