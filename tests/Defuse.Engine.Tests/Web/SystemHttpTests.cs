/*
 * Sends real requests through SystemHttp to a small HttpListener server and checks the results
 * that reach the caller. The constructor picks a free port, starts the listener and leaves Serve
 * running; each request goes to Answer, which notes the path in _asked and replies according to
 * it. Answers arrive on other threads, but a request is done only once the host has stepped, so a
 * test starts its requests and then calls Wait before it looks at them. Limits such as MaxBytes
 * and TimeoutSeconds are set before the request is made.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Defuse.Engine.Tests.Web;

/// <summary>The real back end against a server on the loopback address; nothing leaves the machine.</summary>
public sealed class SystemHttpTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartEmpty();
    private readonly SystemHttp _http = new();
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by server tasks on pool threads and read by the test, hence a concurrent queue; it
    /// keeps the order in which paths were asked for.
    /// </summary>
    private readonly ConcurrentQueue<string> _asked = new();
    private readonly string _root;

    public SystemHttpTests()
    {
        _host.Runtime.Web.UseBackend(_http);
        // Port 0 makes the system choose a free port, which HttpListener cannot do for itself. The
        // probe has to let go of the port before the listener can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Cancelling first ends the delay in /slow and the loop in Serve; closing the listener
        // then makes a waiting GetContextAsync throw, which is how Serve gets out.
        _stop.Cancel();
        _listener.Close();
        _http.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Text_and_error_statuses_come_back_through_the_frame_loop()
    {
        var text = Http.GetText(_root + "text");
        var missing = Http.GetText(_root + "missing");
        Wait(text, missing);

        Assert.True(text.Succeeded, text.ErrorMessage);
        Assert.Equal("plain words", text.Text);
        Assert.Equal(WebError.Http, missing.Error);
        Assert.Equal(404, missing.StatusCode);
        // An error status still hands over the body the server sent with it.
        Assert.Equal("no such page", missing.Text);
    }

    [Fact]
    public void An_image_is_decoded()
    {
        var request = Http.GetTexture(_root + "image");
        Wait(request);

        Assert.True(request.Succeeded, request.ErrorMessage);
        // The picture is one row, red then green, so x = 1 tells the columns apart.
        Assert.Equal(Color.Green, request.Texture!.GetPixel(1, 0));
    }

    [Theory]
    [InlineData("big-declared")]
    [InlineData("big-chunked")]
    public void An_answer_over_the_limit_is_refused_whether_or_not_it_says_its_length(string path)
    {
        // The limit is 64 KiB. One answer declares 200 KiB up front; the other sends 320 KiB in
        // chunks with no length, so it can be caught only by counting bytes as they come.
        _host.Runtime.Web.MaxBytes = 64 * 1024;
        var request = Http.GetText(_root + path);
        Wait(request);

        Assert.Equal(WebError.Refused, request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_a_timeout()
    {
        // The server waits 5 s before it answers, far beyond this limit.
        _host.Runtime.Web.TimeoutSeconds = 0.3f;
        var request = Http.GetText(_root + "slow");
        Wait(request);

        Assert.Equal(WebError.Timeout, request.Error);
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Once the probe has stopped, nothing listens on its port and the connection is refused.
        probe.Stop();
        var request = Http.GetText($"http://127.0.0.1:{port}/");
        Wait(request);

        Assert.Equal(WebError.Network, request.Error);
    }

    [Fact]
    public void A_server_that_closes_without_an_answer_is_asked_once()
    {
        // A raw listener is needed here because it can drop a connection without sending any HTTP
        // answer.
        using var closing = new TcpListener(IPAddress.Loopback, 0);
        closing.Start();
        var connections = 0;
        var serving = Task.Run(async () =>
        {
            // Bounded: a handful of connections is all a failing client could make here.
            for (var i = 0; i < 8; i++)
            {
                using var socket = await closing.AcceptSocketAsync(_stop.Token);
                Interlocked.Increment(ref connections);
                // The request is read first; the socket is then disposed at the end of the loop
                // body, so the client sees the close after it has asked.
                await socket.ReceiveAsync(new byte[4096], _stop.Token);
            }
        });
        var request = Http.GetText($"http://127.0.0.1:{((IPEndPoint)closing.LocalEndpoint).Port}/list.json");
        Wait(request);
        // Any further connection would have come by now: the failure was handed over after the last one.
        _host.Step(5);

        Assert.Equal(WebError.Network, request.Error);
        // The caller's log says what happened, not just that the network failed.
        Assert.Contains("without an answer", request.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(1, Volatile.Read(ref connections));
        Assert.False(serving.IsFaulted);
    }

    [Theory]
    [InlineData("moved", WebError.None, "plain words", "/moved /text")]
    [InlineData("loop", WebError.Network, "redirected back to", "/loop")]
    [InlineData("ping", WebError.Network, "redirected back to", "/ping /pong")]
    [InlineData("chain", WebError.Network, "more than 5 times", "/chain /chain1 /chain2 /chain3 /chain4 /chain5")]
    [InlineData("to-file", WebError.Network, "not an http or https address", "/to-file")]
    public void Redirects_are_followed_a_few_times_and_never_back_to_an_address_already_asked(string path, WebError error, string said, string asked)
    {
        // A chain may follow five redirects: /chain to /chain5 makes six requests, and the
        // redirect to /chain6 is refused unasked. In the ping case /pong points back to /ping,
        // which was already asked, so the third request is not made.
        var request = Http.GetText(_root + path);
        Wait(request);

        Assert.Equal(error, request.Error);
        Assert.Contains(said, error == WebError.None ? request.Text : request.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(asked, string.Join(' ', _asked));
    }

    /// <summary>Steps frames, as the game would, until the requests are done; the answers come from other threads.</summary>
    private void Wait(params HttpRequest[] requests)
    {
        // At least 10 s in all (2000 rounds of 5 ms). The sleep gives the server and client
        // threads time, and the step hands their results to the requests.
        for (var i = 0; i < 2000 && Array.Exists(requests, r => !r.IsDone); i++)
        {
            Thread.Sleep(5);
            _host.Step();
        }
        Assert.All(requests, r => Assert.True(r.IsDone, $"{r} never finished"));
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Answered on a task of its own, so a slow answer does not keep the next request
            // waiting.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        var path = context.Request.Url!.AbsolutePath;
        // Noted before anything is sent, so a path is in the queue by the time the client has its
        // answer.
        _asked.Enqueue(path);
        try
        {
            switch (path)
            {
                case "/moved":
                    await Redirect(response, "/text");
                    break;
                case "/loop":
                    await Redirect(response, "/loop");
                    break;
                case "/ping":
                    // The targets take different forms on purpose: a full address here, a bare
                    // relative name in /pong and a rooted path elsewhere. The client has to
                    // resolve each to the same kind of address before comparing.
                    await Redirect(response, _root + "pong");
                    break;
                case "/pong":
                    await Redirect(response, "ping");
                    break;
                case "/to-file":
                    await Redirect(response, "file:///etc/passwd");
                    break;
                case var chain when chain.StartsWith("/chain", StringComparison.Ordinal):
                    // "/chain" is 6 characters long and leads to /chain1; after that the number is
                    // read and raised, so /chain3 leads to /chain4. The chain has no end of its
                    // own.
                    await Redirect(response, "/chain" + (chain.Length == 6 ? 1 : int.Parse(chain[6..], System.Globalization.CultureInfo.InvariantCulture) + 1));
                    break;
                case "/text":
                    await Write(response, 200, "plain words"u8.ToArray(), "text/plain; charset=utf-8");
                    break;
                case "/image":
                    await Write(response, 200, TestImages.Bmp(new Color[,] { { Color.Red, Color.Green } }), "image/bmp");
                    break;
                case "/big-declared":
                    await Write(response, 200, new byte[200 * 1024], "application/octet-stream");
                    break;
                case "/big-chunked":
                    // Chunked sending leaves out the length, which is why this case does not go
                    // through Write.
                    response.SendChunked = true;
                    for (var i = 0; i < 20; i++)
                        await response.OutputStream.WriteAsync(new byte[16 * 1024]);
                    response.Close();
                    break;
                case "/slow":
                    await Task.Delay(TimeSpan.FromSeconds(5), _stop.Token);
                    await Write(response, 200, "too late"u8.ToArray(), "text/plain");
                    break;
                default:
                    await Write(response, 404, "no such page"u8.ToArray(), "text/plain");
                    break;
            }
        }
        catch (Exception)
        {
            // The client hung up (a refused or timed-out request); nothing to answer.
        }
    }

    private static Task Redirect(HttpListenerResponse response, string location)
    {
        // This sets only the Location header; the 302 status comes from Write. Both must be in
        // place before the body is written, as the headers go out with it.
        response.RedirectLocation = location;
        return Write(response, 302, [], "text/plain");
    }

    private static async Task Write(HttpListenerResponse response, int status, byte[] body, string type)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // The declared length must equal the bytes written, so it is taken from the body itself;
        // an empty body gives 0.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }
}
