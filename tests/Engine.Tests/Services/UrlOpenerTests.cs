namespace Engine2D.Tests.Services;

public class UrlOpenerTests
{
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    [Theory]
    [InlineData("https://example.org/group")]
    [InlineData("http://example.org/a?b=c d")]
    [InlineData("mailto:support@example.org?subject=EditionD&body=")]
    [InlineData("market://search?q=pub:Some+Maker")]
    [InlineData("market://details?id=com.example.quiz")]
    [InlineData("HTTPS://EXAMPLE.ORG")]
    public void AcceptedUrlsAreRecordedAnnouncedAndHandedOnUnchanged(string url)
    {
        var handled = new List<string>();
        var announced = new List<string>();
        var opener = new UrlOpener(_log, handled.Add);
        opener.Opened += announced.Add;

        Assert.True(opener.Open(url));

        Assert.Equal([url], opener.OpenedUrls);
        Assert.Equal([url], announced);
        Assert.Equal([url], handled);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData(null, "empty")]
    [InlineData("-oProxyCommand=x", "no scheme")]   // would read as an option to the opener
    [InlineData("/home/user/file.desktop", "no scheme")]
    [InlineData("C:\\Windows\\notepad.exe", "no scheme")]
    [InlineData("1http://example.org", "no scheme")]
    [InlineData("file:///etc/passwd", "scheme \"file\" not allowed")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\" not allowed")]
    [InlineData("https://example.org/\nrm -rf ~", "control characters")]
    public void RefusedUrlsAreLoggedAndNeitherRecordedNorHandedOn(string? url, string reason)
    {
        var handled = new List<string>();
        var opener = new UrlOpener(_log, handled.Add);
        opener.Opened += handled.Add;

        Assert.False(opener.Open(url));

        Assert.Empty(opener.OpenedUrls);
        Assert.Empty(handled);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.EndsWith(reason, line.Text);
    }

    [Fact]
    public void WithoutHandlerUrlsAreOnlyRecordedInOrder()
    {
        var opener = new UrlOpener(_log);

        opener.Open("https://a.example/");
        opener.Open("mailto:b@example.org");
        opener.Open("https://a.example/");

        Assert.Equal(["https://a.example/", "mailto:b@example.org", "https://a.example/"], opener.OpenedUrls);
    }

    [Fact]
    public void FailingHandlerIsLoggedNotThrown()
    {
        var opener = new UrlOpener(_log, _ => throw new InvalidOperationException("no opener installed"));

        Assert.False(opener.Open("https://example.org/"));

        Assert.Equal(["https://example.org/"], opener.OpenedUrls);
        Assert.Contains("no opener installed", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void AllowedSchemesCanBeWidened()
    {
        var opener = new UrlOpener(_log);
        Assert.False(opener.Open("itms-beta://x"));

        opener.AllowedSchemes.Add("itms-beta");

        Assert.True(opener.Open("itms-beta://x"));
    }
}
