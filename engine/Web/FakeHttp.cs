using System.Text;

namespace Defuse.Engine.Web;

/// <summary>
/// A back end with canned answers, for tests: a body and status, a failure, or no answer at all, each after a number
/// of frames. Addresses with no canned answer fail as <see cref="WebError.Network"/>, as an unknown host would.
/// </summary>
public sealed class FakeHttp : IHttpBackend
{
    private readonly Dictionary<string, Canned> _answers = new(StringComparer.Ordinal);
    private readonly List<(HttpExchange Exchange, Canned Answer, int Due)> _inFlight = [];

    /// <summary>Frames an answer takes when its own delay is not given; at least 1.</summary>
    public int DefaultDelayFrames { get; set; } = 1;

    /// <summary>Every address asked for, in order.</summary>
    public List<Uri> Requested { get; } = [];

    /// <summary>How many times <paramref name="url"/> was asked for.</summary>
    public int Count(string url) => Uri.TryCreate(url, UriKind.Absolute, out var address) ? Requested.Count(r => string.Equals(r.AbsoluteUri, address.AbsoluteUri, StringComparison.Ordinal)) : 0;

    /// <summary>Requests sent and not yet answered, hanging ones included.</summary>
    public int InFlight => _inFlight.Count;

    public FakeHttp Respond(string url, string text, int status = 200, int delayFrames = -1, string contentType = "text/plain; charset=utf-8") =>
        Add(url, new Canned(status, Encoding.UTF8.GetBytes(text), contentType, WebError.None, "", delayFrames, Hangs: false));

    public FakeHttp Respond(string url, byte[] body, int status = 200, int delayFrames = -1, string? contentType = null) =>
        Add(url, new Canned(status, body, contentType, WebError.None, "", delayFrames, Hangs: false));

    /// <summary>The request fails without an answer from a server.</summary>
    public FakeHttp Fail(string url, WebError error, string message = "the fake network failed", int delayFrames = -1) =>
        Add(url, new Canned(0, [], null, error, message, delayFrames, Hangs: false));

    /// <summary>The request never gets an answer, so only the web client's timeout or an abort ends it.</summary>
    public FakeHttp Hang(string url) => Add(url, new Canned(0, [], null, WebError.None, "", 0, Hangs: true));

    public void Send(HttpExchange exchange)
    {
        Requested.Add(exchange.Address);
        if (!_answers.TryGetValue(exchange.Address.AbsoluteUri, out var answer))
            answer = new Canned(0, [], null, WebError.Network, $"could not reach {exchange.Address.Host}", -1, Hangs: false);
        var delay = Math.Max(1, answer.DelayFrames >= 0 ? answer.DelayFrames : DefaultDelayFrames);
        _inFlight.Add((exchange, answer, exchange.SentFrame + delay));
    }

    public void Tick(int frame)
    {
        for (var i = 0; i < _inFlight.Count; i++)
        {
            var (exchange, answer, due) = _inFlight[i];
            if (exchange.IsFinished)
            {
                _inFlight.RemoveAt(i--);
                continue;
            }
            if (answer.Hangs || due > frame)
                continue;
            _inFlight.RemoveAt(i--);
            if (answer.Error != WebError.None)
                exchange.Fail(answer.Error, answer.Message);
            else
                exchange.Complete(answer.Status, answer.Body, answer.ContentType);
        }
    }

    private FakeHttp Add(string url, Canned answer)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            throw new ArgumentException($"'{url}' is not an absolute address.", nameof(url));
        _answers[address.AbsoluteUri] = answer;
        return this;
    }

    private sealed record Canned(int Status, byte[] Body, string? ContentType, WebError Error, string Message, int DelayFrames, bool Hangs);
}
