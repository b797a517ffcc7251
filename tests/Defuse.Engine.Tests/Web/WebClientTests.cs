
/*
 * Checks the web client against a fake back end that answers by script. A test tells `_net` what
 * an address does, asks through the static `Http` calls, steps the host frame by frame, then reads
 * the request's state. An answer becomes visible only when a frame runs, while a refused or
 * aborted request is done at once. xUnit builds a new instance for each test, so the host and the
 * script start fresh each time.
 */
namespace Defuse.Engine.Tests.Web;

public sealed class WebClientTests : IDisposable
{
    private const string Url = "https://example.test/news.txt";

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// back end is plugged into it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.StartEmpty();
    private readonly FakeHttp _net = new();

    public WebClientTests() => _host.Runtime.Web.UseBackend(_net);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_text_answer_shows_up_after_its_delay_and_never_in_the_frame_it_was_asked()
    {
        // With a delay of 3, two steps leave the request open and the third completes it. Before
        // that the status reads 0.
        _net.Respond(Url, "héllo", delayFrames: 3);
        var request = Http.GetText(Url);

        Assert.False(request.IsDone);
        Assert.Equal(0, request.StatusCode);
        _host.Step(2);
        Assert.False(request.IsDone);
        _host.Step();
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(WebError.None, request.Error);
        Assert.Equal("héllo", request.Text);
        Assert.Null(request.Texture);
        Assert.Equal(0, _host.Runtime.Web.Pending);
    }

    [Fact]
    public void An_error_status_fails_as_http_and_keeps_the_body_text()
    {
        _net.Respond(Url, "not here", status: 404);
        // A failed image request must not try to decode its body: the error stays Http rather than
        // Decode, and there is no texture.
        _net.Respond("https://example.test/a.png", "gone", status: 500);
        var text = Http.GetText(Url);
        var image = Http.GetTexture("https://example.test/a.png");
        _host.Step();

        Assert.True(text.IsDone);
        Assert.False(text.Succeeded);
        Assert.Equal(WebError.Http, text.Error);
        Assert.Equal(404, text.StatusCode);
        Assert.Equal("not here", text.Text);
        Assert.Equal(WebError.Http, image.Error);
        Assert.Null(image.Texture);
    }

    [Theory]
    [InlineData(WebError.Network)]
    [InlineData(WebError.Timeout)]
    public void A_failure_without_an_answer_has_no_status_and_no_body(WebError error)
    {
        // No answer arrived at all, so the status stays 0, unlike an error status from a server,
        // and the reason is found only in the message.
        _net.Fail(Url, error, "cable cut");
        var request = Http.GetText(Url);
        _host.Step();

        Assert.Equal(error, request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Text);
        Assert.Equal("cable cut", request.ErrorMessage);
    }

    [Fact]
    public void An_address_nobody_answers_fails_as_network_and_so_does_everything_without_a_back_end()
    {
        // This request belongs to `_host`, which is current here. Starting `offline` makes that
        // host the current one, so the next request goes to a runtime that was given no back end.
        var unknown = Http.GetText("https://nowhere.test/");
        using var offline = HeadlessHost.StartEmpty();
        var noBackend = Http.GetText(Url);
        offline.Step();
        Assert.Equal(WebError.Network, noBackend.Error);

        // `_host` has to be made current again before it steps, since `offline` is still alive and
        // took its place.
        _host.Runtime.MakeCurrent();
        _host.Step();
        Assert.Equal(WebError.Network, unknown.Error);
    }

    [Fact]
    public void An_image_decodes_into_an_rgba_texture_with_rows_from_the_top()
    {
        // The array is indexed row first, so two rows of three give a texture 3 wide and 2 high,
        // and `pixels[1, 2]` is read back as `GetPixel(2, 1)`. A row of 3 pixels takes 9 bytes and
        // is padded to 12, so the decoder has to skip the padding too.
        var pixels = new Color[,] { { Color.Red, Color.Green, Color.Blue }, { Color.White, Color.Black, Color.FromBytes(10, 20, 30) } };
        _net.Respond("https://example.test/img/flag.bmp", TestImages.Bmp(pixels), contentType: "image/bmp");
        var request = Http.GetTexture("https://example.test/img/flag.bmp");
        _host.Step();

        Assert.True(request.Succeeded, request.ErrorMessage);
        var texture = request.Texture!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The texture is named after the last segment of the address.
        Assert.Equal("flag.bmp", texture.Name);
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(10, 20, 30), texture.GetPixel(2, 1));
        Assert.Null(request.Text);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("huge")]
    public void A_body_that_is_not_a_usable_image_fails_as_decode(string kind)
    {
        // The truncated PNG and the huge BMP have plausible headers but no pixel data. The huge
        // one is only 54 bytes long and claims a width one over the limit.
        var body = kind switch
        {
            "garbage" => "<html>not an image</html>"u8.ToArray(),
            "empty" => [],
            "truncated" => TestImages.PngHeaderOnly(2, 2),
            _ => TestImages.Bmp(HttpExchange.MaxImageSide + 1, 8),
        };
        _net.Respond("https://example.test/x.bmp", body);
        var request = Http.GetTexture("https://example.test/x.bmp");
        _host.Step();

        Assert.Equal(WebError.Decode, request.Error);
        // The transfer itself worked, so the status of the answer is kept even though the request
        // failed.
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Texture);
        Assert.NotEmpty(request.ErrorMessage);
    }

    [Fact]
    public void A_request_refuses_a_picture_over_its_own_side_limit_and_keeps_the_file_of_one_within_to_make_it_again()
    {
        // The largest channel value is 15 * 16 = 240, which fits a byte, and no two pixels are
        // alike, so a shifted or flipped row would show up in the comparison.
        var pixels = new Color[16, 16];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                pixels[y, x] = Color.FromBytes((byte)(x * 16), (byte)(y * 16), 7);
        var file = TestImages.Bmp(pixels);
        // Only a header, one pixel too wide for the limit of 16. The message expected below names
        // the size, which shows that the limit and not the missing pixel data caused the failure.
        _net.Respond("https://example.test/wide.bmp", TestImages.Bmp(17, 4));
        _net.Respond("https://example.test/icon.bmp", file);
        var wide = Http.GetTexture("https://example.test/wide.bmp", 1 << 20, 5f, maxSide: 16);
        var icon = Http.GetTexture("https://example.test/icon.bmp", 1 << 20, 5f, maxSide: 16);
        _host.Step();

        Assert.Equal(WebError.Decode, wide.Error);
        Assert.Equal("the image is 17x4; the largest taken is 16x16", wide.ErrorMessage);
        Assert.Null(wide.ImageFile);
        Assert.True(icon.Succeeded, icon.ErrorMessage);
        Assert.Equal(file, icon.ImageFile);

        // Both calls decode the kept file again. The picture is 16x16, so it passes the first
        // limit and breaks the second.
        var again = Http.DecodeTexture(icon.Address!, icon.ImageFile!, 16);
        var smaller = Http.DecodeTexture(icon.Address!, icon.ImageFile!, 8);
        Assert.False(again.IsDone);
        // Decoding takes no fixed number of frames, so this steps until both are done, sleeping a
        // little to let real time pass. The cap of 2000 rounds turns a decode that never ends into
        // a failed assertion instead of a hang.
        for (var i = 0; i < 2000 && !(again.IsDone && smaller.IsDone); i++)
        {
            Thread.Sleep(1);
            _host.Step();
        }

        Assert.True(again.Succeeded, again.ErrorMessage);
        // Decoding again gives a new texture object with equal pixels, not the one the first
        // request holds.
        Assert.NotSame(icon.Texture, again.Texture);
        Assert.Equal(icon.Texture!.Pixels, again.Texture!.Pixels);
        Assert.Equal(WebError.Decode, smaller.Error);
        // Made from the file: the network was asked only the first time.
        Assert.Equal(2, _net.Requested.Count);
        Assert.Equal(0, _host.Runtime.Web.Pending);
    }

    /// <summary>
    /// The cases cover other schemes, a relative and an empty address, and http addresses with a
    /// space in the host or a line break in the path.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.test/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("https://exa mple.test/")]
    [InlineData("http://example.test/\nHost: evil")]
    public void Anything_but_an_absolute_http_address_is_refused_without_asking(string url)
    {
        var text = Http.GetText(url);
        var image = Http.GetTexture(url);

        // No frame has run yet: the refusal is settled inside the call, and the back end never
        // hears of the address.
        Assert.True(text.IsDone);
        Assert.Equal(WebError.Refused, text.Error);
        Assert.Equal(WebError.Refused, image.Error);
        Assert.Empty(_net.Requested);
        Assert.True(_host.Log.Contains("refused to request"));
    }

    [Fact]
    public void An_answer_over_the_size_limit_is_refused()
    {
        // The limit is inclusive: 1024 bytes pass and 1025 are refused, with no part of the text
        // handed out.
        _host.Runtime.Web.MaxBytes = 1024;
        _net.Respond(Url, new byte[1025]);
        _net.Respond("https://example.test/ok", new byte[1024]);
        var over = Http.GetText(Url);
        var atLimit = Http.GetText("https://example.test/ok");
        _host.Step();

        Assert.Equal(WebError.Refused, over.Error);
        Assert.Contains("limit", over.ErrorMessage);
        Assert.Null(over.Text);
        Assert.True(atLimit.Succeeded);
    }

    [Fact]
    public void A_request_with_no_answer_times_out_on_real_time_and_a_late_answer_is_dropped()
    {
        _host.Runtime.Web.TimeoutSeconds = 1f;
        _net.Hang(Url);
        var request = Http.GetText(Url);
        // Taken while the request is still open, so that the test can answer it by hand after the
        // timeout.
        var exchange = request.Exchange!;
        // Game time stands still from here on, so a timeout counted in scaled time would never
        // come.
        Time.Scale = 0f;

        _host.StepSeconds(0.9f);
        Assert.False(request.IsDone);
        // 0.9 s is under the limit of 1 s and 1.1 s is over it. The timeout also cancels the
        // exchange's token, which is how a back end learns to stop.
        _host.StepSeconds(0.2f);
        Assert.Equal(WebError.Timeout, request.Error);
        Assert.True(exchange.Cancellation.IsCancellationRequested);

        // The frame after this gives the late answer its chance to show up; the request must keep
        // its timeout and stay without text.
        exchange.Complete(200, "late"u8.ToArray());
        _host.Step();
        Assert.Equal(WebError.Timeout, request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void Abort_ends_a_request_at_once()
    {
        _net.Respond(Url, "slow", delayFrames: 10);
        var request = Http.GetText(Url);
        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(WebError.Network, request.Error);
        // Twelve frames go past the delay of 10, so the scripted answer has come due and must
        // still not reach the aborted request.
        _host.Step(12);
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_in_the_frame_the_answer_shows_up()
    {
        _net.Respond(Url, "42", delayFrames: 5);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // The request has to go out before the first step for a delay of 5 to end in frame 5.
        waiter.StartRoutine(waiter.Fetch(Url));

        _host.Step(4);
        Assert.Null(waiter.Answer);
        _host.Step();
        Assert.Equal("42", waiter.Answer);
        // The routine resumes in the very frame that shows the answer, not in the one after it.
        Assert.Equal(5, waiter.ResumedFrame);
    }

    [Fact]
    public void Answers_from_other_threads_wait_for_the_main_thread()
    {
        var net = new ThreadedHttp();
        // Replaces the scripted back end set by the constructor, for this test only.
        _host.Runtime.Web.UseBackend(net);
        var request = Http.GetText(Url);
        net.Started.Wait(TimeSpan.FromSeconds(5));
        // `Finished` is set after `Complete` has returned, so the answer is already in when
        // `IsDone` is checked. Without this wait, a false there would prove nothing. The waits are
        // bounded so that a lost worker cannot hang the run.
        net.Finished.Wait(TimeSpan.FromSeconds(5));

        // Answered on a pool thread while no frame ran: nothing is visible until the next frame looks.
        Assert.False(request.IsDone);
        _host.Step();
        Assert.True(request.Succeeded);
        Assert.Equal("from a worker", request.Text);
    }

    /// <summary>
    /// Holds what its routine saw, so the test can compare it from outside.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public string? Answer { get; private set; }

        public int ResumedFrame { get; private set; }

        public IEnumerator Fetch(string url)
        {
            var request = Http.GetText(url);
            yield return request;
            Answer = request.Text;
            // Read right after the yield, so it is the number of the frame in which the routine
            // resumed.
            ResumedFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Completes each exchange from a pool thread, outside any frame, and signals before and after
    /// doing so.
    /// </summary>
    private sealed class ThreadedHttp : IHttpBackend
    {
        public ManualResetEventSlim Started { get; } = new();

        public ManualResetEventSlim Finished { get; } = new();

        public void Send(HttpExchange exchange)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                Started.Set();
                exchange.Complete(200, "from a worker"u8.ToArray());
                Finished.Set();
            });
        }

        /// <summary>
        /// Nothing to do per frame, since the answer does not depend on frames being stepped.
        /// </summary>
        public void Tick(int frame)
        {
        }
    }
}
