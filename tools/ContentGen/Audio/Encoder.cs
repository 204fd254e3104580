using System.Globalization;
using System.Text.RegularExpressions;

namespace Quiz.ContentGen.Audio;

/// <summary>Speech synthesis and OGG encoding through espeak-ng, sox and oggenc.</summary>
public sealed class AudioEncoder(ExternalTools tools)
{
    public const string VoiceName = "ru+f3";
    public const int Speed = 140;
    public const int Pitch = 60;

    // Words espeak-ng stresses wrongly, given as its own phonemes (they are spoken as written in [[...]]).
    private static readonly Dictionary<string, string> StressFixes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["сердечек"] = "s;ird;'etS;ik",
        ["клубничек"] = "klubn;'itS;ik",
        ["мишек"] = "m;'iSyk",
        ["машин"] = "maS'yn",
        ["хорошенько"] = "xVr'oSyn;kV",
    };

    public static string ForSpeech(string text) =>
        Regex.Replace(text, @"\b\p{L}+\b", m => StressFixes.TryGetValue(m.Value, out string? ph) ? $"[[{ph}]]" : m.Value);

    /// <summary>oggenc picks a random stream serial unless told; a serial from the file name keeps output identical.</summary>
    public static int SerialFor(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h = (h ^ ch) * 16777619;
        }
        return (int)(h & 0x7FFFFFFF);
    }

    public void EncodeWav(string wav, string ogg, int quality)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
        ExternalTools.Check(tools.OggEnc, ["-Q", "-q", quality.ToString(CultureInfo.InvariantCulture),
            "--serial", SerialFor(Path.GetFileName(ogg)).ToString(CultureInfo.InvariantCulture), "-o", ogg, wav]);
    }

    public void Music(float[] samples, string ogg, int quality, string tempDir)
    {
        string wav = Path.Combine(tempDir, Path.GetFileNameWithoutExtension(ogg) + ".wav");
        Wav.Write(wav, samples, Synth.Rate);
        EncodeWav(wav, ogg, quality);
    }

    /// <summary>Says the text in Russian, trims the silence at both ends, evens the loudness and encodes.</summary>
    public void Speak(string text, string ogg, string tempDir)
    {
        string raw = Path.Combine(tempDir, "raw.wav"), clean = Path.Combine(tempDir, "clean.wav");
        ExternalTools.Check(tools.Espeak, ["-v", VoiceName, "-s", Speed.ToString(CultureInfo.InvariantCulture),
            "-p", Pitch.ToString(CultureInfo.InvariantCulture), "-w", raw, ForSpeech(text)]);
        ExternalTools.Check(tools.Sox, ["-R", raw, "-r", "22050", "-c", "1", "-b", "16", clean,
            "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse",
            "pad", "0.05", "0.12", "norm", "-1"]);
        EncodeWav(clean, ogg, 1);
    }
}
