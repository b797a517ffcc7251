using Defuse.Game.Services;
using static Defuse.Game.Tests.Services.ListServer;

namespace Defuse.Game.Tests.Services;

/// <summary>The more-games list against a real server on the loopback address, with short pauses and timeouts.</summary>
public sealed class MoreGamesTests : IDisposable
{
    private const string Store = "https://store.test";

    private readonly HeadlessHost _host;
    private readonly SystemHttp _http = new();
    private readonly ListServer _server = new();

    public MoreGamesTests()
    {
        _host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.05f });
        _host.Runtime.Web.UseBackend(_http);
        _host.Device.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        _server.Route("/a.bmp", Reply.Image(Bmp(3, 2)));
        _server.Route("/b.bmp", Reply.Image(Bmp(4, 4)));
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        _http.Dispose();
    }

    private string Entry(string bundle, bool active = true, string image = "a.bmp") =>
        $$"""{"id":1,"bundle_id":"{{bundle.Replace("\"", "\\\"", StringComparison.Ordinal)}}","image_url":"","active":{{(active ? "true" : "false")}},"image_link":"{{_server.Root}}{{image}}","hit_link":""}""";

    private string GoodList => $"[{Entry("games.other.one")},{Entry("games.other.two", image: "b.bmp")}]";

    [Fact]
    public void A_good_list_fills_the_placements_and_the_panel_opens_store_pages_with_the_id_escaped()
    {
        const string odd = "my game \"x\" & y#z";
        _server.Route("/list.json", Reply.Text(200, $"[{Entry(Device.AppIdentifier)},{Entry("games.off", active: false)},{Entry("games.other.one")},{Entry(odd, image: "b.bmp")}]"));
        var panel = Build();
        Ads.Initialize();
        Ads.ShowBanner();

        Assert.True(Until(() => panel.Server.fetchedAds.Count == 2 && panel.Server.fetchedAds.All(a => a.ready)));
        Assert.Equal(["games.other.one", odd], panel.Server.fetchedAds.Select(a => a.bundle_id));
        Assert.False(panel.Placements[2].ActiveSelf);
        Assert.True(panel.Button.ActiveSelf);
        Assert.Equal(1, _server.Count("/list.json"));
        // A tap on a placement whose icon is not shown yet does nothing.
        panel.Placement(0).onclick();
        Assert.Empty(_host.Device.Opened);

        panel.Server.MoreGamesClicked();
        Assert.True(panel.Panel.ActiveSelf);
        Assert.True(panel.Placement(0).showingAd && panel.Placement(1).showingAd);
        Assert.Equal((4, 4), (panel.Image(1).Sprite!.Texture.Width, panel.Image(1).Sprite!.Texture.Height));
        Assert.False(panel.Button.ActiveSelf);
        Assert.False(_host.Runtime.Service<AdsService>().BannerVisible);

        panel.Placements[1].GetComponent<Button>()!.Press();
        var opened = Assert.Single(_host.Device.Opened);
        Assert.Equal("https://store.test/store/apps/details?id=my%20game%20%22x%22%20%26%20y%23z", opened.AbsoluteUri);
        Assert.Equal("", opened.Fragment);

        panel.Server.CancelMoreGames();
        Assert.False(panel.Panel.ActiveSelf);
        Assert.True(panel.Button.ActiveSelf);
        Assert.True(_host.Runtime.Service<AdsService>().BannerVisible);
    }

    [Fact]
    public void Failed_attempts_wait_longer_each_time_up_to_the_cap()
    {
        _server.Route("/list.json", n => n switch
        {
            1 => Reply.Text(404, "gone"),
            <= 5 => Reply.Text(500, "broken"),
            _ => Reply.Text(200, GoodList),
        });
        var panel = Build(firstRetry: 0.2f, maxRetry: 0.5f);
        var started = _host.Runtime.Clock.RealTime;

        Assert.True(Until(() => panel.Server.adsFetched));
        var pauses = panel.Server.RetryPauses;
        Assert.Equal(6, _server.Count("/list.json"));
        Assert.Equal(6, panel.Server.Attempts);
        Assert.Equal(5, pauses.Count);
        Assert.InRange(pauses[0], 0.15f, 0.25f);
        Assert.True(pauses[1] > pauses[0]);
        Assert.All(pauses, p => Assert.True(p <= 0.5f));
        Assert.Equal([0.5f, 0.5f, 0.5f], pauses.Skip(2));
        // The attempts really waited: no tight loop.
        Assert.True(_host.Runtime.Clock.RealTime - started >= pauses.Sum());
        Assert.Equal(5, _host.Log.Lines.Count(l => l.Contains("more games: no list", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_server_that_closes_without_a_reply_is_asked_once_per_attempt()
    {
        // Reads each request and hangs up without a word: what a crashed service behind a balancer does.
        using var closing = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closing.Start();
        using var stop = new CancellationTokenSource();
        var connections = 0;
        _ = Task.Run(async () =>
        {
            for (var i = 0; i < 40 && !stop.IsCancellationRequested; i++)
            {
                using var socket = await closing.AcceptSocketAsync(stop.Token);
                Interlocked.Increment(ref connections);
                await socket.ReceiveAsync(new byte[4096], stop.Token);
            }
        });
        var panel = Build(list: $"http://127.0.0.1:{((System.Net.IPEndPoint)closing.LocalEndpoint).Port}/list.json", firstRetry: 0.2f, maxRetry: 0.3f);

        Assert.True(Until(() => panel.Server.RetryPauses.Count == 3));
        stop.Cancel();
        Assert.Equal(3, panel.Server.Attempts);
        Assert.Equal(3, Volatile.Read(ref connections));
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Contains("more games: no list", StringComparison.Ordinal) && l.Contains("without an answer", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> BadBodies() => new()
    {
        { "garbage", "<html>not a list</html>" },
        { "truncated", "[{\"id\":1,\"bundle_id\":\"games.a\",\"act" },
        { "nested", "[{\"id\":1,\"bundle_id\":\"games.a\",\"extra\":{\"x\":1}}]" },
        { "wrong kind", "[{\"id\":1,\"bundle_id\":\"games.a\",\"active\":\"yes\"}]" },
        { "an object", "{\"id\":1,\"bundle_id\":\"games.a\",\"active\":true}" },
        { "oversized", "[" + new string(' ', 5000) + "]" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_reply_that_is_not_a_flat_list_gives_no_icons_and_counts_as_a_failed_attempt(string kind, string body)
    {
        _server.Route("/list.json", n => n == 1 ? Reply.Text(200, body) : Reply.Text(200, GoodList));
        var panel = Build(maxListBytes: 4096);

        Assert.True(Until(() => panel.Server.Attempts == 2 || panel.Server.RetryPauses.Count == 1), kind);
        Assert.Single(_host.Log.Lines, l => l.Contains("more games: no list", StringComparison.Ordinal));
        // The routine lives on and the next good answer is read.
        Assert.True(Until(() => panel.Server.adsFetched), kind);
        Assert.Equal(2, panel.Server.fetchedAds.Count);
        Assert.Equal(2, _server.Count("/list.json"));
    }

    [Fact]
    public void A_server_that_hangs_past_the_timeout_is_a_failed_attempt()
    {
        _server.Route("/list.json", n => n == 1 ? Reply.Hang(3f) : Reply.Text(200, GoodList));
        var panel = Build(timeout: 0.3f);

        Assert.True(Until(() => panel.Server.adsFetched));
        Assert.Equal(2, panel.Server.Attempts);
        Assert.Contains(_host.Log.Lines, l => l.Contains("more games: no list", StringComparison.Ordinal) && l.Contains("no answer within", StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_that_is_not_an_image_leaves_its_placement_blank_and_a_tap_opens_nothing()
    {
        _server.Route("/text.bmp", Reply.Text(200, "hello, not a picture", "image/bmp"));
        _server.Route("/list.json", Reply.Text(200, $"[{Entry("games.other.one", image: "text.bmp")},{Entry("games.other.two", image: "b.bmp")}]"));
        var panel = Build();
        panel.Server.ShowAdsPanel();

        Assert.True(Until(() => panel.Placement(1).showingAd && panel.Server.fetchedAds[0].failed));
        _host.Step(10);
        Assert.False(panel.Placement(0).showingAd);
        Assert.False(panel.Image(0).Enabled);
        Assert.Single(_host.Log.Lines, l => l.Contains("no icon for games.other.one", StringComparison.Ordinal));
        panel.Placement(0).onclick();
        Assert.Empty(_host.Device.Opened);
    }

    [Fact]
    public void With_no_list_address_nothing_is_sent_and_there_is_no_button()
    {
        var fake = new FakeHttp();
        _host.Runtime.Web.UseBackend(fake);
        var panel = Build(list: "");
        _host.StepSeconds(3f);

        Assert.Empty(fake.Requested);
        Assert.Equal(0, _server.Total);
        Assert.False(panel.Button.ActiveSelf);
        panel.Server.MoreGamesClicked();
        Assert.False(panel.Panel.ActiveSelf);
    }

    /// <summary>Steps the game, as frames would pass, until the condition holds; the server answers on other threads.</summary>
    private bool Until(Func<bool> condition)
    {
        for (var i = 0; i < 1500; i++)
        {
            if (condition())
                return true;
            Thread.Sleep(2);
            _host.Step();
        }
        return condition();
    }

    private Fixture Build(string? list = null, float firstRetry = 0.2f, float maxRetry = 1f, float timeout = 2f, long maxListBytes = 64 * 1024)
    {
        var root = new SceneObject("MoreGames");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var panel = new SceneObject("AdsPanel", root.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        var placements = new SceneObject[3];
        for (var k = 0; k < placements.Length; k++)
        {
            placements[k] = new SceneObject("Icon" + k, panel.Transform);
            placements[k].AddComponent<RectTransform>();
            placements[k].AddComponent<Image>();
            placements[k].AddComponent<Button>();
            placements[k].AddComponent(new TSIconAds { indexOfAd = k });
        }
        var button = new SceneObject("BtnMoreGames", root.Transform);
        button.AddComponent<RectTransform>();
        var server = root.AddComponent(new ServerIconAD
        {
            fetchURL = list ?? _server.Root + "list.json",
            storeURL = Store,
            AdsPanel = panel,
            iconsPlacements = placements,
            moreGamesButton = button,
            firstRetrySeconds = firstRetry,
            maxRetrySeconds = maxRetry,
            requestTimeoutSeconds = timeout,
            maxListBytes = maxListBytes,
        });
        return new Fixture(server, panel, placements, button);
    }

    private sealed record Fixture(ServerIconAD Server, SceneObject Panel, SceneObject[] Placements, SceneObject Button)
    {
        public TSIconAds Placement(int k) => Placements[k].GetComponent<TSIconAds>()!;

        public Image Image(int k) => Placements[k].GetComponent<Image>()!;
    }

    /// <summary>A grey 24-bit BMP of the given size.</summary>
    private static byte[] Bmp(int width, int height)
    {
        var stride = (width * 3 + 3) & ~3;
        var file = new byte[54 + stride * height];
        var h = file.AsSpan();
        h[0] = (byte)'B';
        h[1] = (byte)'M';
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[2..], file.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[10..], 54);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[14..], 40);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[18..], width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[22..], height);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[26..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[28..], 24);
        h[54..].Fill(0x80);
        return file;
    }
}
