/*
 * Serves scripted replies and counts requests so that tests can check how often a client asked.
 * The constructor starts the Serve loop, which hands each accepted request to Answer on its own
 * task, so a hanging reply does not hold up the others. Tests may set routes and read counts while
 * requests run, hence the concurrent dictionaries and the interlocked total.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Defuse.Game.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 with a free port, for the more-games tests: each path answers from a script that
/// gets the number of the request to that path. It stops answering after a bounded number of requests, and with
/// the test.
/// </summary>
internal sealed class ListServer : IDisposable
{
    private const int MaxRequests = 200;

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<int, Reply>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private int _total;

    public ListServer()
    {
        // Binding to port 0 makes the system pick a free port, which the listener prefix needs as
        // a number. The probe must stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }

    public int Total => Volatile.Read(ref _total);

    /// <summary>
    /// Gives 0 for a path that was never requested.
    /// </summary>
    public int Count(string path) => _counts.GetValueOrDefault(path);

    public void Route(string path, Func<int, Reply> script) => _routes[path] = script;

    public void Route(string path, Reply reply) => _routes[path] = _ => reply;

    public void Dispose()
    {
        // Cancelling ends pending delays and writes; closing the listener then makes the waiting
        // GetContextAsync throw, which ends Serve.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Requests 1 to 200 are answered; from 201 on the connection is aborted, though the
            // total still rises.
            if (Interlocked.Increment(ref _total) > MaxRequests)
            {
                context.Response.Abort();
                continue;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        // The number includes this request, so a script sees 1 first. Paths without a route are
        // counted too, then get the 404.
        var n = _counts.AddOrUpdate(path, 1, (_, c) => c + 1);
        var reply = _routes.TryGetValue(path, out var script) ? script(n) : Reply.Text(404, "no such page");
        var response = context.Response;
        try
        {
            // The wait comes before anything is sent, so the client sees no answer at all until it
            // ends.
            if (reply.HangSeconds > 0)
                await Task.Delay(TimeSpan.FromSeconds(reply.HangSeconds), _stop.Token);
            response.StatusCode = reply.Status;
            response.ContentType = reply.Type;
            response.ContentLength64 = reply.Body.Length;
            await response.OutputStream.WriteAsync(reply.Body, _stop.Token);
            response.Close();
        }
        catch (Exception)
        {
            // The client gave up (a timeout or a refused size); nothing more to answer.
        }
    }

    internal sealed record Reply(int Status, byte[] Body, string Type, float HangSeconds = 0)
    {
        public static Reply Text(int status, string body, string type = "application/json") => new(status, System.Text.Encoding.UTF8.GetBytes(body), type);

        public static Reply Image(byte[] body) => new(200, body, "image/bmp");

        /// <summary>
        /// After the wait this still sends a valid empty list with status 200.
        /// </summary>
        public static Reply Hang(float seconds) => new(200, "[]"u8.ToArray(), "application/json", seconds);
    }
}
