/*
 * Builds a plain-text report by decoding a pack's clips back to samples and measuring them.
 * Measure first asks Texts which clips should exist and what each one says, then decodes and
 * measures them in parallel into one Clip each. Only after that loop ends are the clips filtered
 * and summed up with Quantile and InnerPause, so the statistics run on one thread. Decode also
 * serves the encoder, which reads its trimmed speech through it.
 */
using System.Globalization;
using System.Text.Json;

namespace Quiz.ContentGen.Audio;

/// <summary>
/// Measures the voice of a finished pack: speaking rate, loudness spread, peaks, the pauses around "yes or no",
/// and the loudness of the effects. The texts come from the pack's own question document.
/// </summary>
public static class VoiceReport
{
    /// <summary>
    /// Start and End are sample indexes, End exclusive. Lufs covers only that span, while Peak
    /// covers the whole clip.
    /// </summary>
    private sealed record Clip(string File, string Text, bool Question, float[] Samples, double Lufs, float Peak,
        int Start, int End);

    public static float[] Decode(string sox, string file, string tempDir)
    {
        // The random name lets parallel calls share one tempDir without overwriting each other's
        // output.
        string raw = Path.Combine(tempDir, Guid.NewGuid().ToString("N") + ".f32");
        ExternalTools.Check(sox, [file, "-t", "f32", "-r", Synth.Rate.ToString(CultureInfo.InvariantCulture), "-c", "1", raw]);
        byte[] bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        // The raw file has no header, just four bytes per sample, so its length gives the sample
        // count. BlockCopy counts in bytes, hence the factor 4.
        var x = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, x, 0, x.Length * 4);
        return x;
    }

    private static List<(string File, string Text, bool Question)> Texts(string pack)
    {
        var list = Lines.All.Select(l => (l.File, l.Text, false)).ToList();
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(pack, "Text", "Text.json")));
        foreach (JsonProperty g in doc.RootElement.EnumerateObject())
        {
            // Prefixes are cut by length, not checked. Group_3 with Question_2 gives the stem 3_2,
            // and its first answer is clip 3_2_1.
            string p = g.Name["Group_".Length..];
            foreach (JsonProperty q in g.Value.EnumerateObject())
            {
                string stem = $"{p}_{q.Name["Question_".Length..]}";
                string S(string m) => q.Value.GetProperty(m).GetString()!;
                list.Add((stem, S("Question"), true));
                list.Add(($"{stem}_1", Pack.AsOffer(S("Answer_True")), true));
                list.Add(($"{stem}_2", Pack.AsOffer(S("Answer_False1")), true));
                list.Add(($"{stem}_3", Pack.AsOffer(S("Answer_False2")), true));
                list.Add(($"{stem}_4", S("Verdict"), true));
            }
        }
        return list;
    }

    /// <summary>
    /// Interpolates between the two nearest sorted values: with five values and q = 0.1, pos is
    /// 0.4, so the result lies 40% of the way from the first to the second. An empty input gives
    /// NaN.
    /// </summary>
    private static double Quantile(IEnumerable<double> values, double q)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }
        double pos = q * (v.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(v.Length - 1, lo + 1);
        return v[lo] + (v[hi] - v[lo]) * (pos - lo);
    }

    public static string Measure(string pack, string sox, int jobs)
    {
        string temp = Directory.CreateTempSubdirectory("voice-report-").FullName;
        try
        {
            var texts = Texts(pack);
            // Each worker writes only its own index, so no lock is needed and the order of texts
            // is kept. A missing file leaves null, which OfType drops below.
            var clips = new Clip?[texts.Count];
            Parallel.For(0, texts.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                (string file, string text, bool question) = texts[i];
                string path = Path.Combine(pack, "Sound", "ru", $"{file}-ru.ogg");
                if (!File.Exists(path))
                {
                    return;
                }
                float[] x = Decode(sox, path, temp);
                (int s, int e) = Levels.SoundSpan(x, Synth.Rate);
                clips[i] = new Clip(file, text, question, x, Levels.Loudness(x[s..e], Synth.Rate), Levels.Peak(x), s, e);
            });
            var all = clips.OfType<Clip>().ToList();
            var inv = CultureInfo.InvariantCulture;
            var sb = new System.Text.StringBuilder();
            sb.AppendLine(inv, $"voice report of {Path.GetFullPath(pack)}: {all.Count} of {texts.Count} clips");
            // Six syllables over 33075 samples (1.5 s) give 4.0. The 0.05 s floor keeps an empty
            // span from dividing by zero.
            double Rate(Clip c) => Levels.Syllables(c.Text) / Math.Max(0.05, (c.End - c.Start) / (double)Synth.Rate);
            var spoken = all.Where(c => Levels.Syllables(c.Text) >= 4).ToList();
            sb.AppendLine(inv, $"  speaking rate, syllables/s over the sounding part (clips of 4+ syllables, n={spoken.Count}): " +
                $"median {Quantile(spoken.Select(Rate), 0.5):0.00}, p10 {Quantile(spoken.Select(Rate), 0.1):0.00}, p90 {Quantile(spoken.Select(Rate), 0.9):0.00}");
            // A clip with no measurable sound has a loudness of negative infinity, which would
            // spoil the spread.
            var lufs = all.Select(c => c.Lufs).Where(double.IsFinite).ToList();
            sb.AppendLine(inv, $"  loudness of the sounding part, LUFS: median {Quantile(lufs, 0.5):0.0}, p5 {Quantile(lufs, 0.05):0.0}, p95 {Quantile(lufs, 0.95):0.0}, " +
                $"min {lufs.Min():0.0}, max {lufs.Max():0.0} (spread p5-p95 {Quantile(lufs, 0.95) - Quantile(lufs, 0.05):0.0} LU, min-max {lufs.Max() - lufs.Min():0.0} LU)");
            var peaks = all.Select(c => Levels.Db(c.Peak)).ToList();
            sb.AppendLine(inv, $"  peaks, dBFS: median {Quantile(peaks, 0.5):0.0}, max {peaks.Max():0.00}; clips at or over -0.1 dBFS: {peaks.Count(p => p >= -0.1)}, over -1 dBFS: {peaks.Count(p => p > -1)}");
            double Secs(int n) => n / (double)Synth.Rate;
            var yesNo = all.Where(c => c.File.StartsWith("yes_no", StringComparison.Ordinal)).ToList();
            sb.AppendLine(inv, $"  yes/no prompts: silence before the words {string.Join(", ", yesNo.Select(c => Secs(c.Start).ToString("0.00", inv)))} s; " +
                $"longest inner pause {string.Join(", ", yesNo.Select(c => InnerPause(c).ToString("0.00", inv)))} s");
            // Two underscores pick out the answers: 3_2_1 stays, the question 3_2 and the verdict
            // 3_2_4 drop out. The Question flag keeps out fixed lines whose names happen to match.
            var offers = all.Where(c => c.Question && c.File.Count(ch => ch == '_') == 2 && !c.File.EndsWith("_4", StringComparison.Ordinal)).ToList();
            sb.AppendLine(inv, $"  offered answers: silence after the words, median {Quantile(offers.Select(c => Secs(c.Samples.Length - c.End)), 0.5):0.00} s");
            foreach (string fx in new[] { "answer", "right", "wrong" })
            {
                string path = Path.Combine(pack, "Sound", fx + ".ogg");
                if (File.Exists(path))
                {
                    float[] x = Decode(sox, path, temp);
                    sb.AppendLine(inv, $"  effect {fx}: {Levels.Loudness(x, Synth.Rate):0.0} LUFS, peak {Levels.Db(Levels.Peak(x)):0.0} dBFS");
                }
            }
            return sb.ToString();
        }
        finally
        {
            // Recursive, so it also removes raw files left behind when a decode throws.
            Directory.Delete(temp, true);
        }
    }

    /// <summary>The longest run of quiet 10 ms frames between the first and the last sound.</summary>
    private static double InnerPause(Clip c)
    {
        int frame = Synth.Rate / 100, run = 0, best = 0;
        // The same 35 dB below peak that SoundSpan uses by default, so both agree on what is
        // quiet. The 20.0 matters: integer division would turn -35 / 20 into -1.
        double thr = c.Peak * Math.Pow(10, -35 / 20.0);
        for (int f = c.Start; f + frame <= c.End; f += frame)
        {
            double sum = 0;
            for (int i = f; i < f + frame; i++)
            {
                sum += c.Samples[i] * c.Samples[i];
            }
            // Any louder frame resets the run, so separate pauses don't add up; 25 quiet frames in
            // a row give 0.25 s.
            run = Math.Sqrt(sum / frame) < thr ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best * 0.01;
    }
}
