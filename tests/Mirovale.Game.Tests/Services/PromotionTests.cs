/*
 * Follows the cross-promotion banner from picture address to tap: its rectangle on screen, the
 * address, size and content checks of ImageDownload, and the click that opens the link. Bmp builds
 * pictures in memory, which reach the downloader either through TempFile as file addresses or
 * through Serve over a loopback connection. The last two tests run the banner through TarvikBridge
 * in the home scene. There the download is awaited with StepUntilReal before the result is
 * checked, since it runs as a task beside the stepped game.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class PromotionTests
{
    /// <summary>A small uncompressed 24-bit BMP: the left column red, the rest blue (rows stored bottom-up).</summary>
    internal static byte[] Bmp(int width, int height, int declaredWidth = 0, int declaredHeight = 0)
    {
        // BMP rows are padded to a multiple of 4 bytes. A width of 3 needs 9 bytes and gives (9 +
        // 3) & ~3 = 12; a width of 2 needs 6 and gives 8.
        int row = (width * 3 + 3) & ~3;
        var b = new byte[54 + row * height];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        BitConverter.GetBytes(b.Length).CopyTo(b, 2);
        // Pixels start at byte 54, after the 14-byte file header and the 40-byte info header
        // written next.
        BitConverter.GetBytes(54).CopyTo(b, 10);
        BitConverter.GetBytes(40).CopyTo(b, 14);
        // A declared size changes only the header; the buffer keeps its real size. A 2 by 2
        // picture can so claim 5000 by 5000 while being only 54 + 2 * 8 = 70 bytes long.
        BitConverter.GetBytes(declaredWidth > 0 ? declaredWidth : width).CopyTo(b, 18);
        BitConverter.GetBytes(declaredHeight > 0 ? declaredHeight : height).CopyTo(b, 22);
        BitConverter.GetBytes((short)1).CopyTo(b, 26);
        BitConverter.GetBytes((short)24).CopyTo(b, 28);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are looked up by their stored position, bottom row first. As all rows have
                // the same colours, the picture looks the same either way up.
                int o = 54 + y * row + x * 3;
                if (x == 0) b[o + 2] = 255; else b[o] = 255; // BGR
            }
        return b;
    }

    [Theory]
    [InlineData(CrossPromotionPosition.TopLeft, 10, 10)]
    [InlineData(CrossPromotionPosition.BottomLeft, 10, 850)]
    [InlineData(CrossPromotionPosition.TopRight, 330, 10)]
    [InlineData(CrossPromotionPosition.BottomRight, 330, 850)]
    public void The_banner_sits_10_pixels_from_both_edges_of_its_corner(CrossPromotionPosition corner, float x, float y)
    {
        using var host = new GameHost();
        var promo = new GameObject("promo").AddComponent<PromotionManager>(p => { p.size = new Vector2(200, 100); p.position = corner; });
        // On a 540 by 960 screen with y counted from the top, the right-hand x is 540 - 200 - 10 =
        // 330 and the lower y is 960 - 100 - 10 = 850.
        Assert.Equal(new Rect(x, y, 200, 100), promo.BannerRect(540, 960));
    }

    [Theory]
    [InlineData("https://example.com/banner.png", true)]
    [InlineData("http://example.com/banner.png", true)]
    [InlineData("file:///tmp/banner.png", true)]
    [InlineData("ftp://example.com/banner.png", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:image/png;base64,AAAA", false)]
    [InlineData("banner.png", false)]
    [InlineData("", false)]
    public void Only_http_https_and_file_addresses_are_downloaded(string url, bool accepted) =>
        Assert.Equal(accepted, ImageDownload.IsAcceptedAddress(url, out _));

    /// <summary>
    /// The random part of the name keeps tests that run at the same time from sharing a file. The
    /// caller deletes it.
    /// </summary>
    private static string TempFile(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "mirovale-promo-" + Guid.NewGuid().ToString("N")[..8] + ".bmp");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task A_downloaded_picture_is_decoded_into_its_pixels()
    {
        // A width of 3 leaves 3 padding bytes at the end of each row, so a decoder that ignored
        // padding would misread the second one.
        var path = TempFile(Bmp(3, 2));
        var texture = await new ImageDownload().DownloadAsync(new Uri(path).AbsoluteUri, default);
        File.Delete(path);
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture!.width, texture.height));
        // Pixels come out as red, green, blue, alpha, although the file stores blue first: the
        // first pixel is red and the second blue, both opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels![..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, texture.Pixels[4..8]);
    }

    /// <summary>
    /// Each entry pairs a reason, shown when the assertion fails, with bytes that must be refused.
    /// The oversized picture declares 25 million pixels in 70 bytes, and the last entry exceeds the
    /// 200,000-byte limit its test sets.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not a picture", Encoding.UTF8.GetBytes("#!/bin/sh\necho hello\n") },
        { "a JPEG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0] },
        { "too many pixels", Bmp(2, 2, declaredWidth: 5000, declaredHeight: 5000) },
        { "too many bytes", new byte[300_000] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bytes_that_are_not_an_acceptable_picture_give_no_picture(string why, byte[] bytes)
    {
        var path = TempFile(bytes);
        using var host = new GameHost();
        var texture = await new ImageDownload(host.World.Log) { MaxBytes = 200_000 }.DownloadAsync(new Uri(path).AbsoluteUri, default);
        File.Delete(path);
        Assert.True(texture is null, why);
        // A refusal must also leave a warning in the log, so a missing banner can be traced.
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("image download", StringComparison.Ordinal));
    }

    [Fact]
    public void Scrambled_bytes_behind_a_picture_header_never_break_the_decoder()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new System.Random(7);
        var download = new ImageDownload();
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 16, 0, 0, 0, 16, 8, 6, 0, 0, 0];
        // The BMP is cut to its 54-byte header, which still declares 16 by 16. It needs 16 * 48 =
        // 768 bytes of pixels, and the random body of 0 to 3999 bytes is sometimes too short and
        // sometimes long enough.
        foreach (var header in new[] { Bmp(16, 16)[..54], png, [0xFF, 0xD8, 0xFF, 0xE0] })
            for (int i = 0; i < 100; i++)
            {
                var body = new byte[random.Next(0, 4000)];
                random.NextBytes(body);
                // Either answer is accepted, null or a texture, but an exception fails the test. A
                // texture must hold exactly four bytes per pixel.
                var texture = download.Decode([.. header, .. body], "scrambled");
                if (texture is not null) Assert.Equal(texture.width * texture.height * 4, texture.Pixels!.Length);
            }
    }

    // A server that accepts and then answers with the given bytes, or never.
    private static (TcpListener Server, Task Serving) Serve(byte[]? response)
    {
        // Port 0 lets the system pick a free port, which the tests read back from LocalEndpoint to
        // build their address.
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var serving = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // Waits for the start of the request before answering. A client that closes early ends
            // the read without an exception.
            await stream.ReadAtLeastAsync(buffer, 1, throwOnEndOfStream: false);
            // Without a response the connection is held open and silent for 5 seconds, far beyond
            // the 300 ms limit of the timeout test.
            if (response is null) { await Task.Delay(5000); return; }
            await stream.WriteAsync(response);
        });
        return (server, serving);
    }

    /// <summary>
    /// The length in the header can differ from the real body, which lets a tiny response announce
    /// a huge one.
    /// </summary>
    private static byte[] HttpResponse(byte[] body, long? declaredLength = null) =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/bmp\r\nContent-Length: {declaredLength ?? body.Length}\r\nConnection: close\r\n\r\n"), .. body];

    [Fact]
    public async Task A_picture_comes_over_http()
    {
        var (server, _) = Serve(HttpResponse(Bmp(4, 4)));
        var url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/banner.bmp";
        var texture = await new ImageDownload().DownloadAsync(url, default);
        server.Stop();
        Assert.Equal(4, texture?.width);
    }

    [Fact]
    public async Task A_download_announcing_more_than_the_limit_is_refused()
    {
        // The body is 54 + 4 * 12 = 102 bytes, while the header announces 50,000,000. MaxBytes is
        // not set here, so the downloader's default limit applies.
        var (server, _) = Serve(HttpResponse(Bmp(4, 4), declaredLength: 50_000_000));
        var url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/banner.bmp";
        Assert.Null(await new ImageDownload().DownloadAsync(url, default));
        server.Stop();
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_no_picture_once_the_time_limit_has_passed()
    {
        var (server, _) = Serve(null);
        using var host = new GameHost();
        var url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/banner.bmp";
        Assert.Null(await new ImageDownload(host.World.Log) { Timeout = TimeSpan.FromMilliseconds(300) }.DownloadAsync(url, default));
        // Null alone could stem from another failure; the log line ties it to the time limit.
        Assert.True(host.LogContains("took longer"));
        server.Stop();
    }

    [Fact]
    public void The_shown_banner_opens_its_link_when_tapped_and_logs_the_click()
    {
        var folder = ServicesHome.Folder();
        var image = TempFile(Bmp(8, 4));
        using (var host = TestGame.Home(dataFolder: folder))
        {
            var bridge = TarvikBridge.instance!;
            bridge.SetupCrossPromotion("https://example.com/other-game", new Uri(image).AbsoluteUri, new Vector2(120, 60), CrossPromotionPosition.TopRight);
            // The picture has to be loaded before the first tap, or that tap could miss merely
            // because there was nothing to draw.
            Assert.True(ServicesHome.StepUntilReal(host, () => bridge.promo!.TextureLoaded is not null));
            var links = (LinkOpener)bridge.links!;

            // Clicks count y from the bottom. The banner spans x 410 to 530 and 10 to 70 pixels
            // below the top, so 470 and 960 - 40 hit its centre.
            host.Click(470, 960 - 40); // hidden until shown
            Assert.Empty(links.Opened);

            bridge.ShowPromotion();
            host.Step();
            host.Click(470, 960 - 40);
            Assert.Equal(["https://example.com/other-game"], links.Opened);
            Assert.Equal(1, host.Analytics.Count("click_cross_promotion"));

            var ads = ApplovinBridge.instance!;
            // The rewarded ad loads separately from the banner's picture and has to be ready
            // before it can cover the banner.
            Assert.True(host.StepUntil(() => ads.adsApplovin!.isAvailableVideo(), 600));
            Assert.True(ads.ShowRewarAdsApplovin(null, null));
            host.Step();
            host.Click(470, 960 - 40); // an ad covers the banner too: the tap is the ad's (its close button sits there)
            Assert.Single(links.Opened);
            Assert.Equal(1, host.Analytics.Count("click_cross_promotion"));

            bridge.HidePromotion();
            host.Step();
            host.Click(470, 960 - 40);
            Assert.Single(links.Opened);
        }
        File.Delete(image);
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void A_failed_download_leaves_the_banner_hidden()
    {
        var folder = ServicesHome.Folder();
        using (var host = TestGame.Home(dataFolder: folder))
        {
            var bridge = TarvikBridge.instance!;
            bridge.SetupCrossPromotion("https://example.com/other-game", "file:///no/such/banner.png", new Vector2(120, 60), CrossPromotionPosition.TopLeft);
            // The banner is asked for before the download's outcome is known, so the later failure
            // has to keep it hidden despite this call.
            bridge.ShowPromotion();
            Assert.True(ServicesHome.StepUntilReal(host, () => host.LogContains("could not be loaded")));
            // This is the centre of a 120 by 60 banner in the top left corner: 10 + 60 = 70 across
            // and 10 + 30 = 40 down.
            host.Click(70, 960 - 40);
            Assert.Null(bridge.promo!.TextureLoaded);
            Assert.Empty(((LinkOpener)bridge.links!).Opened);
            Assert.Equal(0, host.Analytics.Count("click_cross_promotion"));
        }
        TestGame.DeleteFolder(folder);
    }
}
