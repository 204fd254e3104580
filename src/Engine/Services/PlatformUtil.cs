using System.Net;

namespace Engine2D;

/// <summary>Text helpers the platform offers: Base64 decoding and URL escaping.</summary>
public static class PlatformUtil
{
    /// <summary>
    /// Decodes standard Base64 (RFC 4648 alphabet, "=" padding; spaces and line breaks between
    /// characters are allowed). Bad input gives null and an error in the log, never an exception.
    /// </summary>
    public static byte[]? Base64Decode(string? text, Log log)
    {
        if (text is null)
        {
            log.Error("Base64 decode failed: no text");
            return null;
        }
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            // The text itself may be long and is of no use in the log; its length is.
            log.Error($"Base64 decode failed: not valid Base64 ({text.Length} characters)");
            return null;
        }
    }

    /// <summary>
    /// The platform's URL escaping: form encoding of the UTF-8 bytes. Letters, digits and
    /// "-_.!*()" stay, a space becomes "+", every other byte becomes "%XX" (upper-case hex).
    /// A literal "+" is escaped as "%2B", so replacing "+" by "%20" afterwards turns only spaces.
    /// </summary>
    public static string EscapeURL(string? text) =>
        string.IsNullOrEmpty(text) ? "" : WebUtility.UrlEncode(text);
}
