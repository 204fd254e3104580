/*
 * Carries finished pixels from a Canvas to image files. From takes the averaged canvas bytes,
 * Resize returns a new image and leaves this one alone, and Blit overwrites part of this one in
 * place. The two save methods encode the current pixels with StbImageWriteSharp. All of them index
 * Pixels as four bytes per pixel, so the array must hold Width * Height * 4 bytes.
 */
using StbImageWriteSharp;

namespace Quiz.ContentGen.Raster;

/// <summary>Straight RGBA pixels, row-major, top row first.</summary>
public sealed class RgbaImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    public static RgbaImage From(Canvas c) => new(c.Width, c.Height, c.ToRgba());

    /// <summary>Area-averaging downscale (or plain box upscale), weighting colour by alpha.</summary>
    public RgbaImage Resize(int w, int h)
    {
        var dst = new byte[w * h * 4];
        // Source pixels per output pixel; a value below 1 means enlarging.
        double fx = (double)Width / w, fy = (double)Height / h;
        for (int y = 0; y < h; y++)
        {
            double y0 = y * fy, y1 = (y + 1) * fy;
            for (int x = 0; x < w; x++)
            {
                double x0 = x * fx, x1 = (x + 1) * fx;
                double r = 0, g = 0, b = 0, a = 0, wsum = 0;
                for (int sy = (int)y0; sy < Math.Min(Height, (int)Math.Ceiling(y1)); sy++)
                {
                    // The part of source row sy that the output row covers. Shrinking 3 pixels to
                    // 2 makes each output pixel span 1.5, so the first takes weights 1 and 0.5 and
                    // the second 0.5 and 1.
                    double wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                    for (int sx = (int)x0; sx < Math.Min(Width, (int)Math.Ceiling(x1)); sx++)
                    {
                        double wt = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        int i = (sy * Width + sx) * 4;
                        double al = Pixels[i + 3] / 255.0;
                        // Weighting by alpha keeps the hidden colour of transparent pixels from
                        // tinting the edges.
                        r += Pixels[i] * al * wt;
                        g += Pixels[i + 1] * al * wt;
                        b += Pixels[i + 2] * al * wt;
                        a += al * wt;
                        wsum += wt;
                    }
                }
                int o = (y * w + x) * 4;
                if (a > 1e-9)
                {
                    // Dividing by the summed alpha weight undoes that weighting, while alpha
                    // itself is divided by the covered area.
                    dst[o] = (byte)Math.Clamp(Math.Round(r / a), 0, 255);
                    dst[o + 1] = (byte)Math.Clamp(Math.Round(g / a), 0, 255);
                    dst[o + 2] = (byte)Math.Clamp(Math.Round(b / a), 0, 255);
                }
                dst[o + 3] = (byte)Math.Clamp(Math.Round(a / wsum * 255), 0, 255);
            }
        }
        return new RgbaImage(w, h, dst);
    }

    /// <summary>The mean colour (alpha-weighted), as a placeholder of the image.</summary>
    public (byte R, byte G, byte B, byte A) Average()
    {
        // A single output pixel spans the whole image, so Resize does all the averaging.
        RgbaImage one = Resize(1, 1);
        return (one.Pixels[0], one.Pixels[1], one.Pixels[2], one.Pixels[3]);
    }

    /// <summary>
    /// Copies whole rows, alpha included, without blending or clipping. The source must fit
    /// entirely inside this image at (dx, dy), because an overlong row would run on into the next
    /// one.
    /// </summary>
    public void Blit(RgbaImage src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            Buffer.BlockCopy(src.Pixels, y * src.Width * 4, Pixels, ((dy + y) * Width + dx) * 4, src.Width * 4);
        }
    }

    public void SavePng(string path)
    {
        // Does nothing if the directory exists; the path needs a directory part. File.Create then
        // replaces an existing file.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, fs);
    }

    /// <summary>JPEG has no alpha: any transparency is flattened onto white.</summary>
    public void SaveJpeg(string path, int quality)
    {
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, j = 0; i < Pixels.Length; i += 4, j += 3)
        {
            int a = Pixels[i + 3];
            for (int k = 0; k < 3; k++)
            {
                // Blends over white in integers, with 127 added to round to nearest. Black at
                // alpha 128 gives (0 + 32385 + 127) / 255 = 127.
                rgb[j + k] = (byte)((Pixels[i + k] * a + 255 * (255 - a) + 127) / 255);
            }
        }
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        new ImageWriter().WriteJpg(rgb, Width, Height, ColorComponents.RedGreenBlue, fs, quality);
    }
}
