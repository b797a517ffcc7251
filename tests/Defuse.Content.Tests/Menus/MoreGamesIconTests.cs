using System.Buffers.Binary;
using Defuse.Content.Interface;
using Defuse.Game.Services;

namespace Defuse.Content.Tests.Menus;

/// <summary>What a list's icons may cost the game: which are fetched, which are refused, and how long they are kept.</summary>
public sealed class MoreGamesIconTests
{
    private const string List = "http://127.0.0.1:9/list.json";

    /// <summary>A 2 x 2 BMP, blue.</summary>
    internal static readonly byte[] Icon = Convert.FromBase64String("Qk1GAAAAAAAAADYAAAAoAAAAAgAAAAIAAAABABgAAAAAABAAAAAAAAAAAAAAAAAAAAAAAAAAKKDcKKDcAAAooNwooNwAAA==");

    /// <summary>A small file whose header declares a picture of the given size; it would take 64 MB decoded at 4096.</summary>
    private static byte[] Declaring(int side)
    {
        var file = (byte[])Icon.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), side);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), side);
        return file;
    }

    private static string Entries(int count) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{"id":{{i}},"bundle_id":"games.other.{{i}}","active":true,"image_link":"http://127.0.0.1:9/i{{i}}.bmp"}""")) + "]";

    private static HeadlessHost Start(FakeHttp http)
    {
        var s = DefuseSettings.Defaults(new Logger());
        s.Set(ServerIconAD.ListSetting, List);
        var game = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { Settings = s });
        game.Runtime.Web.UseBackend(http);
        game.Device.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Store.SetInt("Consent", 1);
        return game;
    }

    private static TSIconAds Placement(int k) => ServerIconAD.serverAdInstance!.iconsPlacements[k].GetComponent<TSIconAds>()!;

    private static Image Picture(int k) => ServerIconAD.serverAdInstance!.iconsPlacements[k].GetComponent<Image>()!;

    [Fact]
    public void Only_the_placements_icons_are_fetched_and_the_decoded_ones_are_kept_only_while_the_menu_is_up()
    {
        var http = new FakeHttp().Respond(List, Entries(24));
        for (var i = 0; i < 24; i++)
            http.Respond($"http://127.0.0.1:9/i{i}.bmp", i == 1 ? Declaring(4096) : Icon, contentType: "image/bmp");
        using var game = Start(http);
        game.StepSeconds(2f);

        Assert.Equal([List, .. Enumerable.Range(0, MoreGamesPanel.Placements).Select(i => $"http://127.0.0.1:9/i{i}.bmp")], http.Requested.Select(u => u.AbsoluteUri));
        Assert.Single(game.Log.Lines, l => l.Contains("no icon for games.other.1", StringComparison.Ordinal) && l.Contains("4096x4096; the largest taken is 1024x1024", StringComparison.Ordinal));
        game.Click("BtnMoreGames");
        Assert.True(Placement(0).showingAd);
        Assert.False(Placement(1).showingAd);
        game.Click("BtnCloseMoreGames");
        var shown = Shown();

        // Off the menu the panel cannot be opened, so its pictures go; the small files stay.
        game.Click("BtnPlay");
        game.WaitForScene("1_ModeSelection");
        var server = ServerIconAD.serverAdInstance!;
        Assert.All(server.fetchedAds, ad => Assert.Null(ad.myTexture));
        Assert.Null(Picture(0).Sprite);
        Assert.False(Placement(0).showingAd);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(shown.IsAlive, "something still holds a let-go icon");

        game.Input.Hold(Key.Escape);
        game.WaitForScene("0_MainMenu");
        game.Input.Release(Key.Escape);
        // Made again on a worker thread: frames pass, as they would, until it is back.
        for (var i = 0; i < 2000 && !server.fetchedAds[0].ready; i++)
        {
            Thread.Sleep(1);
            game.Step();
        }
        Assert.True(server.fetchedAds[0].ready);
        // The screen fades in over the menu before it takes clicks.
        game.StepSeconds(1.5f);
        game.Click("BtnMoreGames");
        Assert.True(Placement(0).showingAd);
        Assert.Equal((2, 2), (Picture(0).Sprite!.Texture.Width, server.fetchedAds[0].myTexture!.Height));
        // Made again from the kept files: the server is not asked twice.
        Assert.Equal(1 + MoreGamesPanel.Placements, http.Requested.Count);
    }

    /// <summary>The picture the first placement shows, held weakly, made in a frame of its own so no local keeps it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Shown() => new(ServerIconAD.serverAdInstance!.fetchedAds[0].myTexture!);

    [Theory]
    [InlineData("too large", 200)]
    [InlineData("missing", 404)]
    [InlineData("not a picture", 200)]
    public void When_every_icon_fails_there_is_no_more_games_button(string kind, int status)
    {
        var http = new FakeHttp().Respond(List, Entries(3));
        for (var i = 0; i < 3; i++)
            http.Respond($"http://127.0.0.1:9/i{i}.bmp", kind == "too large" ? Declaring(2048) : "<html>nothing here</html>"u8.ToArray(), status);
        using var game = Start(http);
        game.StepSeconds(2f);

        Assert.Equal(3, ServerIconAD.serverAdInstance!.fetchedAds.Count(a => a.failed));
        Assert.False(MenuDriver.Showing("BtnMoreGames"), kind);
    }
}
