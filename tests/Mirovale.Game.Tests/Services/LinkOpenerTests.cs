/*
 * Checks which addresses LinkOpener accepts, how it hands one to the operating system, and that
 * the bridge's rating and sharing calls end in the same opener. With launch set to false the tests
 * read accepted links from the Opened list, in the order they were opened.
 */
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://example.com/mirovale?from=game", true)]
    [InlineData("http://example.org", true)]
    [InlineData("https://example.com/a b; rm -rf ~", true)] // one escaped argument, never a command line
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_links_are_opened(string url, bool opened)
    {
        using var host = new GameHost();
        var links = new LinkOpener(launch: false, host.World.Log);
        Assert.Equal(opened, links.Open(url));
        Assert.Equal(opened ? 1 : 0, links.Opened.Count);
        // The case with "a b; rm -rf ~" holds four spaces, and the recorded link must hold none,
        // so it is stored in its escaped form.
        if (opened) Assert.DoesNotContain(' ', links.Opened[0]);
    }

    [Fact]
    public void The_system_opener_gets_the_link_as_its_one_argument_without_a_shell()
    {
        var psi = LinkOpener.StartInfo("https://example.com/a%20b;x");
        Assert.False(psi.UseShellExecute);
        // Indexed from the end, as only on Linux is the link also required to be the sole
        // argument.
        Assert.Equal("https://example.com/a%20b;x", psi.ArgumentList[^1]);
        // Arguments is the single string a process would split by itself, so it has to stay empty
        // while ArgumentList carries the link whole.
        Assert.Equal("", psi.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (psi.FileName, psi.ArgumentList.Count));
    }

    [Fact]
    public void Rating_and_sharing_open_the_store_page()
    {
        var folder = ServicesHome.Folder("""{ "storeUrl": "https://example.com/store/mirovale" }""");
        using (var host = TestGame.Home(dataFolder: folder))
        {
            var bridge = TarvikBridge.instance!;
            bridge.RateGame();
            bridge.ShareGame();
            Assert.Equal(["https://example.com/store/mirovale", "https://example.com/store/mirovale"], ((LinkOpener)bridge.links!).Opened);
        }
        TestGame.DeleteFolder(folder);
    }
}
