using Engine2D;

namespace Quiz.AdServer;

/// <summary>One banner the server hands out: a picture file and the link it leads to.</summary>
public sealed record Banner(string Name, byte[] Picture, string Link);

/// <summary>Reads the banners of a folder: every PNG or JPEG with a text file of the same name holding its link.</summary>
public static class Banners
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The folder's banners in name order; each file the game would refuse is reported and left out.</summary>
    public static List<Banner> Load(string folder, TextWriter report)
    {
        var banners = new List<Banner>();
        foreach (string file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            if (!PictureExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            string name = Path.GetFileName(file);
            string linkFile = Path.ChangeExtension(file, ".txt");
            if (!File.Exists(linkFile))
            {
                report.WriteLine($"skipped {name}: no {Path.GetFileName(linkFile)} with its link");
                continue;
            }
            string link = File.ReadLines(linkFile).FirstOrDefault()?.Trim() ?? "";
            byte[] picture = File.ReadAllBytes(file);
            if (BannerLink.Problem(link) is { } linkProblem)
            {
                report.WriteLine($"skipped {name}: the game would not open its link \"{link}\": {linkProblem}");
                continue;
            }
            if (ImageBytes.Problem(picture, AdsStruct.MaxPictureSide) is { } pictureProblem)
            {
                report.WriteLine($"skipped {name}: the game would refuse the picture: {pictureProblem}");
                continue;
            }
            banners.Add(new Banner(name, picture, link));
        }
        return banners;
    }

    /// <summary>A banner drawn here, for trying the server without a folder: a sky with a sun and a green hill.</summary>
    public static Banner Demo()
    {
        const int w = 300, h = 150;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float t = y / (float)h;
                (byte r, byte g, byte b) = ((byte)(90 + 80 * t), (byte)(170 + 50 * t), 255);
                float sun = MathF.Sqrt((x - 240) * (x - 240) + (y - 45) * (y - 45));
                if (sun < 28) (r, g, b) = (255, 214, 40);
                float hill = 110 + 25 * MathF.Cos((x - 80) / 70f);
                if (y > hill) (r, g, b) = (60, (byte)(170 - (y - hill)), 70);
                // A white frame, so the banner's edges show against any menu.
                if (x < 4 || y < 4 || x >= w - 4 || y >= h - 4) (r, g, b) = (255, 255, 255);
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return new Banner("demo", ms.ToArray(), "https://example.org/");
    }
}
