/*
 * Provides the colour value used by paints and blending, with parsing from hex and simple tone
 * changes. Each change returns a new value, and Lighten, Darken and Desaturate all go through Mix.
 */
using System.Globalization;

namespace Quiz.ContentGen.Raster;

/// <summary>A straight (not premultiplied) colour with channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        // Expects six digits, or eight with alpha last: "#FF000080" gives red with alpha 128 /
        // 255.
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        int v = int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float a = 1f;
        if (s.Length == 8)
        {
            a = (v & 0xFF) / 255f;
            v >>= 8;
        }
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a);
    }

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is mixed as well, and t is not clamped: 0 gives this colour and 1 the other.
    /// </summary>
    public Rgba Mix(Rgba other, float t) => new(
        R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>
    /// White takes this colour's alpha first, so only the colour channels move.
    /// </summary>
    public Rgba Lighten(float t) => Mix(White with { A = A }, t);

    public Rgba Darken(float t) => Mix(Black with { A = A }, t);

    /// <summary>Grey of the same lightness, for "off" states of switches.</summary>
    public Rgba Desaturate(float t)
    {
        // The weights add up to 1, so greys stay as they are.
        float y = 0.3f * R + 0.59f * G + 0.11f * B;
        return Mix(new Rgba(y, y, y, A), t);
    }
}
