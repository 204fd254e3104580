/*
 * Checks the gate that links pass before they leave the program. Open first validates the text and
 * its scheme, then asks HandlerRefusal if one is set, then records the link in OpenedUrls and
 * raises Opened, and hands it to the handler. A refusal at either of the first two steps returns
 * false, logs one warning and leaves no trace in the list, the event or the handler. A handler
 * that throws comes later, so its link stays recorded.
 */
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

    /// <summary>
    /// Checks also look behind percent escapes: %0A is a line feed, and %61ttach is "attach".
    /// %2561ttach needs two rounds, first to %61ttach and then to "attach". A drive letter such as
    /// C: does not count as a scheme, nor does a name that starts with a digit.
    /// </summary>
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
    [InlineData("https://example.org/%0Arm%20-rf", "control characters")]
    [InlineData("mailto:help@example.org?attach=/home/user/.ssh/id_rsa", "a mail link that attaches a file")]
    [InlineData("mailto:help@example.org?subject=Hi&ATTACHMENT=%2Fetc%2Fpasswd", "a mail link that attaches a file")]
    [InlineData("mailto:help@example.org?%61ttach=/etc/passwd", "a mail link that attaches a file")]
    [InlineData("mailto:help@example.org?body=x&%2561ttach=/etc/passwd", "a mail link that attaches a file")]
    [InlineData("https://example.org/\u202Egpj.exe", "invisible formatting characters")]
    [InlineData("https://example.org/a\u2028b", "invisible formatting characters")]
    [InlineData("https://example.org/a\u2029b", "invisible formatting characters")]
    [InlineData("https://example.org/%E2%80%AEgpj.exe", "invisible formatting characters")]
    [InlineData("https://example.org/\u200Bx", "invisible formatting characters")]
    public void RefusedUrlsAreLoggedAndNeitherRecordedNorHandedOn(string? url, string reason)
    {
        var handled = new List<string>();
        var opener = new UrlOpener(_log, handled.Add);
        // Event and handler fill the same list, so one empty list shows that neither was called.
        opener.Opened += handled.Add;

        Assert.False(opener.Open(url));

        Assert.Empty(opener.OpenedUrls);
        Assert.Empty(handled);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The reason closes the log line, so the text before it can change without breaking the
        // cases.
        Assert.EndsWith(reason, line.Text);
    }

    [Fact]
    public void AUrlTheHandlerWouldRefuseIsNeitherRecordedNorAnnouncedNorHandedOn()
    {
        var handled = new List<string>();
        var announced = new List<string>();
        // The hook returns a reason to refuse the link or null to let it pass. It is asked before
        // anything is recorded, so the market link must leave no trace while the https one goes
        // all the way.
        var opener = new UrlOpener(_log, handled.Add)
        {
            HandlerRefusal = url => url.StartsWith("market:", StringComparison.Ordinal) ? "no store here" : null,
        };
        opener.Opened += announced.Add;

        Assert.False(opener.Open("market://details?id=com.example.quiz"));
        Assert.True(opener.Open("https://example.org/"));

        Assert.Equal(["https://example.org/"], opener.OpenedUrls);
        Assert.Equal(["https://example.org/"], announced);
        Assert.Equal(["https://example.org/"], handled);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.EndsWith("no store here", line.Text);
    }

    /// <summary>
    /// U+D800 is the first half of a surrogate pair; followed by "x" it forms no character and has
    /// no valid UTF-8 form.
    /// </summary>
    [Fact]
    public void AUrlWithALoneSurrogateIsRefused()
    {
        // Built here: an attribute cannot carry a lone surrogate.
        Assert.False(new UrlOpener(_log).Open("https://example.org/" + '\uD800' + "x"));
        Assert.EndsWith("a broken character", Assert.Single(_log.Lines).Text);
    }

    /// <summary>
    /// The attachment rule looks at parameter names of mail links. Here "attach" is part of a
    /// subject or body value, or a parameter of an https link, and the non-ASCII letters are
    /// ordinary visible ones, plain or escaped.
    /// </summary>
    [Theory]
    [InlineData("mailto:help@example.org?subject=attach%20files&body=attach=no")]
    [InlineData("https://example.org/?attach=1")]
    [InlineData("https://example.org/привет")]
    [InlineData("https://example.org/%D0%BF")]
    public void LinksThatOnlyLookLikeTheUnsafeOnesAreOpened(string url)
    {
        Assert.True(new UrlOpener(_log).Open(url));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void WithoutHandlerUrlsAreOnlyRecordedInOrder()
    {
        var opener = new UrlOpener(_log);

        opener.Open("https://a.example/");
        opener.Open("mailto:b@example.org");
        opener.Open("https://a.example/");

        // Opening the same link twice gives two entries: the list is a history in call order, not
        // a set.
        Assert.Equal(["https://a.example/", "mailto:b@example.org", "https://a.example/"], opener.OpenedUrls);
    }

    [Fact]
    public void FailingHandlerIsLoggedNotThrown()
    {
        var opener = new UrlOpener(_log, _ => throw new InvalidOperationException("no opener installed"));

        // The exception is caught inside Open, which returns false and logs its message.
        Assert.False(opener.Open("https://example.org/"));

        // The link is listed although it failed, because recording happens before the handler
        // runs; code that reads OpenedUrls must not take an entry as proof of success.
        Assert.Equal(["https://example.org/"], opener.OpenedUrls);
        Assert.Contains("no opener installed", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void AllowedSchemesCanBeWidened()
    {
        var opener = new UrlOpener(_log);
        Assert.False(opener.Open("itms-beta://x"));

        // The set is consulted at each call, so a scheme added after construction works on the
        // same opener.
        opener.AllowedSchemes.Add("itms-beta");

        Assert.True(opener.Open("itms-beta://x"));
    }
}
