using System.Globalization;
using System.Text.RegularExpressions;

namespace Quiz.ContentGen.Audio;

/// <summary>Speech synthesis and OGG encoding through espeak-ng, sox and oggenc.</summary>
public sealed class AudioEncoder(ExternalTools tools)
{
    public const string VoiceName = "ru+f3";
    // Words per minute: espeak-ng's own default is 175; a small child follows about two thirds of that.
    public const int Speed = 95;
    public const int Pitch = 60;
    /// <summary>Extra gap between words, in units of 10 ms.</summary>
    public const int WordGap = 3;

    // Words espeak-ng stresses wrongly, given as its own phonemes (they are spoken as written in [[...]]).
    private static readonly Dictionary<string, string> StressFixes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["сердечек"] = "s;ird;'etS;ik",
        ["клубничек"] = "klubn;'itS;ik",
        ["мишек"] = "m;'iSyk",
        ["машин"] = "maS'yn",
        ["хорошенько"] = "xVr'oSyn;kV",
        // Checked with `espeak-ng -v ru -x`: the stress lands on the wrong syllable without these.
        ["полу"] = "pVl'u",
        ["столе"] = "stVl;'e",
        ["ушка"] = "uSk'A",
        ["ушко"] = "uSk'o",
        ["ушек"] = "uS'Ek",
        ["усов"] = "us'of",
        ["колеса"] = "kVl;is'A",
        ["глазика"] = "gl'Az;ika",
        ["плавничка"] = "plavn;itS;k'A",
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

    /// <summary>
    /// The text as espeak-ng SSML: misstressed words as phonemes, and real pauses after commas, dashes and
    /// sentences, which the synthesiser otherwise runs together at a small child's pace.
    /// </summary>
    public static string Ssml(string text)
    {
        string body = ForSpeech(text).Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
        body = Regex.Replace(body, @"([.!?])\s+(?=\S)", "$1<break time=\"" + SentencePauseMs + "ms\"/>");
        body = Regex.Replace(body, @"([,:])\s+", "$1<break time=\"" + CommaPauseMs + "ms\"/>");
        body = Regex.Replace(body, @"\s+—\s+", "<break time=\"" + CommaPauseMs + "ms\"/>");
        return "<speak>" + body + "</speak>";
    }

    public const int SentencePauseMs = 550;
    public const int CommaPauseMs = 320;

    /// <summary>Loudness every voice clip is evened to, and the ceiling no sample passes (headroom for the encoder).</summary>
    public const double VoiceLufs = -20;
    public const float Ceiling = 0.7f; // about -3 dBFS

    /// <summary>
    /// Says the text in Russian (or takes its recording), trims the silence at both ends, evens the loudness,
    /// adds the clip's own pauses before and after, and encodes.
    /// </summary>
    public void Speak(string text, string ogg, string tempDir, Pauses pauses, string? recording = null)
    {
        string raw = Path.Combine(tempDir, "raw.wav"), clean = Path.Combine(tempDir, "clean.wav");
        if (recording is null)
        {
            ExternalTools.Check(tools.Espeak, ["-v", VoiceName, "-s", Speed.ToString(CultureInfo.InvariantCulture),
                "-p", Pitch.ToString(CultureInfo.InvariantCulture), "-g", WordGap.ToString(CultureInfo.InvariantCulture),
                "-m", "-w", raw, Ssml(text)]);
        }
        else
        {
            raw = recording;
        }
        ExternalTools.Check(tools.Sox, ["-R", raw, "-r", Synth.Rate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", clean,
            "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse"]);
        float[] x = VoiceReport.Decode(tools.Sox, clean, tempDir);
        if (x.Length == 0)
        {
            throw new InvalidOperationException(recording is null ? "espeak-ng gave no sound" : $"the recording {recording} holds only silence");
        }
        x = Levels.ToLoudness(x, Synth.Rate, VoiceLufs, Ceiling);
        int lead = (int)(pauses.Before * Synth.Rate), tail = (int)(pauses.After * Synth.Rate);
        var padded = new float[lead + x.Length + tail];
        Array.Copy(x, 0, padded, lead, x.Length);
        string wav = Path.Combine(tempDir, "even.wav");
        Wav.Write(wav, padded, Synth.Rate);
        EncodeWav(wav, ogg, 1);
    }
}

/// <summary>Silence before and after the words of one clip, in seconds.</summary>
public readonly record struct Pauses(float Before, float After);
