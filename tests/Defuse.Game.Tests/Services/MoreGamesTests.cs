using Defuse.Game.Services;

namespace Defuse.Game.Tests.Services;

/// <summary>
/// The more-games panel against canned answers, stepped frame by frame: every wait is in frames and game seconds.
/// What the real back end does on the wire (connections, redirects) is pinned with its own tests.
/// </summary>
public sealed class MoreGamesTests : IDisposable
{
    private const string Store = "https://store.test";
    private const string List = "https://list.test/list.json";
    private const string Icons = "https://icons.test/";
    private const float FrameTime = 0.05f;

    private readonly HeadlessHost _host;
    private readonly FakeHttp _net = new();

    public MoreGamesTests()
    {
        _host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = FrameTime, AppIdentifier = "games.this.one" });
        _host.Runtime.Web.UseBackend(_net);
        _host.Device.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        _net.Respond(Icons + "a.bmp", Bmp(3, 2), contentType: "image/bmp");
        _net.Respond(Icons + "b.bmp", Bmp(4, 4), contentType: "image/bmp");
    }

    public void Dispose() => _host.Dispose();

    private static string Entry(string bundle, bool active = true, string image = "a.bmp") =>
        $$"""{"id":1,"bundle_id":"{{bundle.Replace("\"", "\\\"", StringComparison.Ordinal)}}","image_url":"","active":{{(active ? "true" : "false")}},"image_link":"{{Icons}}{{image}}","hit_link":""}""";

    private static string GoodList => $"[{Entry("games.other.one")},{Entry("games.other.two", image: "b.bmp")}]";

    private int NoListLines(string? containing = null) =>
        _host.Log.Lines.Count(l => l.Contains("more games: no list", StringComparison.Ordinal) && (containing is null || l.Contains(containing, StringComparison.Ordinal)));

    [Fact]
    public void A_good_list_fills_the_placements_and_the_panel_opens_store_pages_with_the_id_escaped()
    {
        const string odd = "my game \"x\" & y#z";
        _net.Respond(List, $"[{Entry(Device.AppIdentifier)},{Entry("games.off", active: false)},{Entry("games.other.one")},{Entry(odd, image: "b.bmp")}]");
        var panel = Build();
        Ads.Initialize();
        Ads.ShowBanner();

        Assert.True(_host.RunUntil(() => panel.Server.fetchedAds.Count == 2 && panel.Server.fetchedAds.All(a => a.ready), 1f));
        Assert.Equal(["games.other.one", odd], panel.Server.fetchedAds.Select(a => a.bundle_id));
        Assert.False(panel.Placements[2].ActiveSelf);
        Assert.True(panel.Button.ActiveSelf);
        Assert.Equal(1, _net.Count(List));
        // Only the shown entries' icons are fetched: neither this game's own nor the switched-off one.
        Assert.Equal(1, _net.Count(Icons + "a.bmp"));
        Assert.Equal(1, _net.Count(Icons + "b.bmp"));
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
        _net.Respond(List, "gone", status: 404);
        var panel = Build(firstRetry: 0.2f, maxRetry: 0.5f);
        // The first attempt went out as the panel woke; the next four find a broken server, the sixth a list.
        _net.Respond(List, "broken", status: 500);
        var sentAt = new List<float> { _host.Runtime.Clock.RealTime };
        for (var frame = 0; frame < 200 && !panel.Server.adsFetched; frame++)
        {
            _host.Step();
            if (panel.Server.Attempts > sentAt.Count)
                sentAt.Add(_host.Runtime.Clock.RealTime);
            if (panel.Server.Attempts == 5)
                _net.Respond(List, GoodList);
        }

        Assert.True(panel.Server.adsFetched);
        var pauses = panel.Server.RetryPauses;
        Assert.Equal(6, _net.Count(List));
        Assert.Equal(6, panel.Server.Attempts);
        Assert.Equal(5, pauses.Count);
        Assert.InRange(pauses[0], 0.15f, 0.25f);
        Assert.True(pauses[1] > pauses[0]);
        Assert.Equal([0.5f, 0.5f, 0.5f], pauses.Skip(2));
        // Each attempt waited out its pause, and not much more: the answer's frame and the frame the wait ends in.
        for (var k = 0; k < pauses.Count; k++)
            Assert.InRange(sentAt[k + 1] - sentAt[k], pauses[k], pauses[k] + 3 * FrameTime + 1e-3f);
        Assert.Equal(5, NoListLines());
        Assert.Equal(1, NoListLines("answered 404"));
    }

    [Fact]
    public void A_request_that_fails_without_a_reply_is_sent_once_per_attempt()
    {
        _net.Fail(List, WebError.Network, "the server closed the connection without an answer");
        var panel = Build(firstRetry: 0.2f, maxRetry: 0.3f);

        Assert.True(_host.RunUntil(() => panel.Server.RetryPauses.Count == 3, 2f));
        Assert.Equal(3, panel.Server.Attempts);
        Assert.Equal(3, _net.Count(List));
        Assert.Equal(3, NoListLines("without an answer"));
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
        _net.Respond(List, body);
        var panel = Build(maxListBytes: 4096);
        _net.Respond(List, GoodList);

        Assert.True(_host.RunUntil(() => panel.Server.RetryPauses.Count == 1, 1f), kind);
        Assert.Equal(1, NoListLines());
        Assert.Empty(panel.Server.fetchedAds);
        Assert.False(panel.Button.ActiveSelf);
        // The routine lives on and the next good answer is read.
        Assert.True(_host.RunUntil(() => panel.Server.adsFetched, 1f), kind);
        Assert.Equal(2, panel.Server.fetchedAds.Count);
        Assert.Equal(2, _net.Count(List));
    }

    [Fact]
    public void A_server_that_hangs_past_the_timeout_is_a_failed_attempt()
    {
        _net.Hang(List);
        var panel = Build(timeout: 0.3f);
        _net.Respond(List, GoodList);

        // Still waiting just short of the timeout; failed and logged just past it.
        _host.StepSeconds(0.25f);
        Assert.Equal(0, NoListLines());
        _host.StepSeconds(0.1f);
        Assert.Equal(1, NoListLines("no answer within 0.3 s"));

        Assert.True(_host.RunUntil(() => panel.Server.adsFetched, 1f));
        Assert.Equal(2, panel.Server.Attempts);
    }

    public static TheoryData<string, Action<FakeHttp, string>> RefusedIcons() => new()
    {
        { "not a picture", (net, url) => net.Respond(url, "hello, not a picture"u8.ToArray(), contentType: "image/bmp") },
        { "wider than the largest side", (net, url) => net.Respond(url, Bmp(40, 2), contentType: "image/bmp") },
        { "over the size cap", (net, url) => net.Respond(url, Bmp(30, 30), contentType: "image/bmp") },
        { "unreachable", (net, url) => net.Fail(url, WebError.Network) },
        { "hanging", (net, url) => net.Hang(url) },
    };

    [Theory]
    [MemberData(nameof(RefusedIcons))]
    public void An_icon_that_does_not_come_leaves_its_placement_blank_and_a_tap_opens_nothing(string kind, Action<FakeHttp, string> icon)
    {
        icon(_net, Icons + "bad.bmp");
        _net.Respond(List, $"[{Entry("games.other.one", image: "bad.bmp")},{Entry("games.other.two", image: "b.bmp")}]");
        var panel = Build(maxIconSide: 32, maxIconBytes: 2 * 1024);
        panel.Server.ShowAdsPanel();

        Assert.True(_host.RunUntil(() => panel.Placement(1).showingAd && panel.Server.fetchedAds[0].failed, 3f), kind);
        _host.Step(10);
        Assert.False(panel.Placement(0).showingAd, kind);
        Assert.False(panel.Image(0).Enabled, kind);
        Assert.Single(_host.Log.Lines, l => l.Contains("no icon for games.other.one", StringComparison.Ordinal));
        panel.Placement(0).onclick();
        Assert.Empty(_host.Device.Opened);
    }

    [Fact]
    public void When_every_icon_fails_the_button_stays_hidden()
    {
        _net.Fail(Icons + "a.bmp", WebError.Network);
        _net.Respond(List, $"[{Entry("games.other.one")}]");
        var panel = Build();

        Assert.True(_host.RunUntil(() => panel.Server.fetchedAds is [{ failed: true }], 1f));
        Assert.False(panel.Button.ActiveSelf);
        panel.Server.MoreGamesClicked();
        Assert.False(panel.Panel.ActiveSelf);
    }

    [Fact]
    public void With_no_list_address_nothing_is_sent_and_there_is_no_button()
    {
        var panel = Build(list: "");
        _host.StepSeconds(3f);

        Assert.Empty(_net.Requested);
        Assert.False(panel.Button.ActiveSelf);
        panel.Server.MoreGamesClicked();
        Assert.False(panel.Panel.ActiveSelf);
    }

    private Fixture Build(string? list = null, float firstRetry = 0.2f, float maxRetry = 1f, float timeout = 2f, long maxListBytes = 64 * 1024, int maxIconSide = 1024, long maxIconBytes = 1024 * 1024)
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
            Definition = new MoreGamesDefinition
            {
                ListAddress = list ?? List,
                StoreAddress = Store,
                FirstRetrySeconds = firstRetry,
                MaxRetrySeconds = maxRetry,
                RequestTimeoutSeconds = timeout,
                MaxListBytes = maxListBytes,
                MaxIconSide = maxIconSide,
                MaxIconBytes = maxIconBytes,
            },
            AdsPanel = panel,
            iconsPlacements = placements,
            moreGamesButton = button,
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
