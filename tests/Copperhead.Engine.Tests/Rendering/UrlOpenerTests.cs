/*
 * Checks which links UrlOpener agrees to open and how it reports the others. StartInfoFor only
 * builds the process description, with null for a refusal, so the theory starts no program; the
 * last test calls Open with a refused link and reads the log.
 */
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Tests.Rendering;

public class UrlOpenerTests
{
    // Each test runs on an engine of its own.
    public UrlOpenerTests() => _ = new HeadlessRunner();

    /// <summary>
    /// The row with a line break starts like a good https link and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game?id=1&x=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsLinksAreHandedOnAsOneArgument(string url, bool opened)
    {
        var info = UrlOpener.StartInfoFor(url);
        Assert.Equal(opened, info is not null);
        if (info is not null)
        {
            Assert.False(info.UseShellExecute);
            Assert.Single(info.ArgumentList);
            Assert.StartsWith("http", info.ArgumentList[0]);
        }
    }

    [Fact]
    public void ARefusedLinkIsLoggedOnOneLine()
    {
        Copperhead.Engine.Core.Log.Clear();
        UrlOpener.Open("javascript:x\nError: forged line\r\u0007");

        var line = Assert.Single(Copperhead.Engine.Core.Log.Entries, e => e.Message.StartsWith("Not opening", StringComparison.Ordinal));
        Assert.Equal("Not opening \"javascript:x\\u000aError: forged line\\u000d\\u0007\": only http and https links are opened", line.Message);
    }
}
