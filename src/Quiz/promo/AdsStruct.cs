using Engine2D;

namespace Quiz;

/// <summary>One downloaded banner: its picture and the link it opens.</summary>
public class AdsStruct
{
    /// <summary>Largest picture side accepted, in pixels; a larger one is refused from its header, before decoding.</summary>
    public const int MaxPictureSide = 4096;

    public const string TextureName = "Ads";

    private readonly Texture2D? appTexture;
    private readonly string appId;

    /// <summary>
    /// Decodes the picture at once. Bytes that are not a whole PNG or JPEG of at most <see cref="MaxPictureSide"/> pixels
    /// a side give no texture and one warning: a banner never shows what a decoder left behind.
    /// </summary>
    public AdsStruct(byte[] bytes, string link)
    {
        appId = link;
        var engine = Platform.Engine;
        string? problem = ImageBytes.Problem(bytes, MaxPictureSide);
        // Decoded here and now, not when first drawn: pixels that do not decode must mean no banner, never an empty one.
        if (problem is null && Texture2D.Decode(bytes) is var (w, h, rgba))
        {
            var texture = engine.Textures.Create(w, h, TextureName);
            Buffer.BlockCopy(rgba, 0, texture.GetRawPixels(), 0, rgba.Length);
            texture.Apply(updateMipmaps: true, makeNoLongerReadable: false);
            appTexture = texture;
            return;
        }
        problem ??= "its pixels do not decode";
        engine.Log.Warning($"Banner: no banner: the picture ({bytes.Length} bytes) is refused: {problem}");
    }

    public AdsStruct(Texture2D? texture, string link)
    {
        appTexture = texture;
        appId = link;
    }

    public Texture2D? AppTexture => appTexture;

    public string AppLink => appId;
}
