using System.Net;

namespace Defuse.Engine.Web;

/// <summary>
/// The real network through <see cref="HttpClient"/>. Requests run asynchronously off the main thread; bodies are
/// read only up to the size limit, and an answer that says it is longer is dropped before it is read.
/// </summary>
public sealed class SystemHttp : IHttpBackend, IDisposable
{
    private readonly HttpClient _client;

    public SystemHttp()
        : this(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            UseProxy = true,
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
            using var response = await _client.GetAsync(exchange.Address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var declared = response.Content.Headers.ContentLength;
            if (declared > exchange.MaxBytes)
            {
                exchange.Fail(WebError.Refused, $"the answer is {declared} bytes, over the limit of {exchange.MaxBytes}");
                return;
            }
            var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var body = await ReadUpToAsync(stream, exchange.MaxBytes, cancel.Token).ConfigureAwait(false);
                if (body is null)
                {
                    exchange.Fail(WebError.Refused, $"the answer is over the limit of {exchange.MaxBytes} bytes");
                    return;
                }
                exchange.Complete((int)response.StatusCode, body, response.Content.Headers.ContentType?.ToString());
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
