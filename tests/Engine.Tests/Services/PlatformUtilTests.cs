/*
 * Tests two text helpers of PlatformUtil. Base64Decode returns bytes, or null with one logged
 * error for bad input; EscapeURL encodes text as UTF-8 in the form style, where a space becomes
 * "+".
 */
using System.Text;

namespace Engine2D.Tests.Services;

public class PlatformUtilTests
{
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    /// <summary>
    /// Four characters carry three bytes and each "=" takes one away: "TWFu" is "Man", "TWE=" is
    /// "Ma". Whitespace is skipped before groups are counted, so " TW Fu " is still one group.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("TWFu", "Man")]
    [InlineData("TWE=", "Ma")]
    [InlineData("TQ==", "M")]
    [InlineData("0J/RgNC40LLQtdGC", "Привет")]
    [InlineData("TWFu\r\nTWFu", "ManMan")] // servers wrap long Base64 in lines
    [InlineData(" TW Fu ", "Man")]
    public void Base64DecodesValidText(string text, string expected)
    {
        Assert.Equal(Encoding.UTF8.GetBytes(expected), PlatformUtil.Base64Decode(text, _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Base64KeepsEveryByteValue()
    {
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

        // 256 bytes are 85 groups of three and one byte over, so this also covers padding after a
        // long text.
        Assert.Equal(all, PlatformUtil.Base64Decode(Convert.ToBase64String(all), _log));
    }

    [Theory]
    [InlineData("TWF")]         // length not a multiple of four
    [InlineData("TW=u")]        // padding in the middle
    [InlineData("TWFu====")]    // too much padding
    [InlineData("TW-u")]        // URL-safe alphabet is not standard Base64
    [InlineData("data:image/png;base64,TWFu")]
    [InlineData("ТWFu")]        // Cyrillic Т
    [InlineData(null)]
    public void Base64RejectsBadTextWithOneLoggedError(string? text)
    {
        // Null counts as bad text here, and is logged like the rest instead of throwing.
        Assert.Null(PlatformUtil.Base64Decode(text, _log));

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Base64 decode failed", line.Text);
    }

    /// <summary>
    /// Bytes outside the unreserved set become "%" and two uppercase hex digits, so one character
    /// can give several groups: "П" is %D0%9F and the four-byte "𝄞" gives four.
    /// </summary>
    [Theory]
    [InlineData("EditionD", "EditionD")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a b", "a+b")]
    [InlineData("Привет мир", "%D0%9F%D1%80%D0%B8%D0%B2%D0%B5%D1%82+%D0%BC%D0%B8%D1%80")]
    [InlineData("1+1=2 & ?/#", "1%2B1%3D2+%26+%3F%2F%23")]
    [InlineData("-_.!*()", "-_.!*()")]
    [InlineData("\"<ё>\"", "%22%3C%D1%91%3E%22")]
    [InlineData("𝄞", "%F0%9D%84%9E")]
    public void EscapeUrlIsUtf8FormEncoding(string? text, string expected) =>
        Assert.Equal(expected, PlatformUtil.EscapeURL(text));

    /// <summary>
    /// The order matters. Escaping turns "a+b c" into "a%2Bb+c", so a plus left over can only be a
    /// space, and replacing it gives "a%2Bb%20c". Replacing first would mix up both.
    /// </summary>
    [Theory]
    [InlineData("Вопрос по игре", "%D0%92%D0%BE%D0%BF%D1%80%D0%BE%D1%81%20%D0%BF%D0%BE%20%D0%B8%D0%B3%D1%80%D0%B5")]
    [InlineData("a+b c", "a%2Bb%20c")]
    public void SpacesOnlyTurnIntoPercent20WhenPlusIsReplacedAfterEscaping(string text, string expected) =>
        // The mail link's escaping: the platform's escaping, then every "+" by "%20".
        Assert.Equal(expected, PlatformUtil.EscapeURL(text).Replace("+", "%20"));
}
