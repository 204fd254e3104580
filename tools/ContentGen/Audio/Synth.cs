namespace Quiz.ContentGen.Audio;

/// <summary>Small additive synthesizer for the music loops and the interface sounds.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public enum Voice
    {
        /// <summary>Mallet: sine with a soft octave, quick decay.</summary>
        Bell,
        /// <summary>Soft triangle with slow attack, for chords.</summary>
        Pad,
        /// <summary>Round sine bass.</summary>
        Bass,
    }

    public static float Freq(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static float Triangle(float phase)
    {
        float t = phase / MathF.Tau % 1f;
        return 4 * MathF.Abs(t - 0.5f) - 1;
    }

    /// <summary>Adds one note; with <paramref name="wrap"/> its tail runs on from the start of the buffer (seamless loops).</summary>
    public static void Note(float[] buf, float start, float length, int midi, float gain, Voice v, bool wrap)
    {
        float f = Freq(midi);
        float tail = v == Voice.Pad ? 0.6f : 0.9f;
        int n = (int)((length + tail) * Rate), s0 = (int)(start * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = v switch
            {
                Voice.Bell => MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 4.5f),
                Voice.Bass => MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 2.2f),
                _ => MathF.Min(1, t / 0.25f),
            };
            if (t > length)
            {
                env *= MathF.Exp(-(t - length) * (v == Voice.Pad ? 7f : 9f));
            }
            float ph = MathF.Tau * f * t;
            float x = v switch
            {
                Voice.Bell => MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph) * MathF.Exp(-t * 6) + 0.08f * MathF.Sin(3 * ph),
                Voice.Bass => MathF.Sin(ph) + 0.15f * MathF.Sin(2 * ph),
                _ => Triangle(ph) * 0.6f + MathF.Sin(ph) * 0.4f,
            };
            int idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!wrap)
                {
                    break;
                }
                idx %= buf.Length;
            }
            buf[idx] += x * env * gain;
        }
    }

    public static float[] Normalise(float[] buf, float peak)
    {
        float max = buf.Max(MathF.Abs);
        if (max > 0)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= peak / max;
            }
        }
        return buf;
    }

    // Chords as MIDI notes (C major): I, vi, IV, V and friends.
    private static readonly Dictionary<char, int[]> Chords = new()
    {
        ['C'] = [60, 64, 67],
        ['a'] = [57, 60, 64],
        ['F'] = [53, 57, 60],
        ['G'] = [55, 59, 62],
        ['d'] = [50, 53, 57],
        ['e'] = [52, 55, 59],
    };

    private static readonly int[] Pentatonic = [60, 62, 64, 67, 69, 72, 74, 76];

    /// <summary>A cheerful loop: mallet melody over soft chords and bass, exactly bars × 4 beats long.</summary>
    public static float[] MainLoop(Rng r)
    {
        const float bpm = 100, beat = 60 / bpm;
        string progression = "CaFGCaFGFCdG";
        var buf = new float[(int)Math.Round(progression.Length * 4 * beat * Rate)];
        int idx = 2;
        for (int bar = 0; bar < progression.Length; bar++)
        {
            int[] chord = Chords[progression[bar]];
            float t0 = bar * 4 * beat;
            foreach (int m in chord)
            {
                Note(buf, t0, 4 * beat, m, 0.07f, Voice.Pad, true);
            }
            Note(buf, t0, 1.5f * beat, chord[0] - 12, 0.28f, Voice.Bass, true);
            Note(buf, t0 + 2 * beat, 1.5f * beat, chord[0] - 12 + 7, 0.22f, Voice.Bass, true);
            // Melody in eighths: a random walk on the pentatonic scale that rests now and then.
            for (int e = 0; e < 8; e++)
            {
                if (e % 2 == 1 && r.Chance(0.35f))
                {
                    continue;
                }
                idx = Math.Clamp(idx + r.Range(-2, 2), 0, Pentatonic.Length - 1);
                int note = Pentatonic[idx];
                if (e == 0)
                {
                    // Start each bar on a chord tone so melody and harmony agree.
                    int near = note;
                    note = chord.Select(c => c + 12).OrderBy(c => Math.Abs(c - near)).First();
                    idx = Enumerable.Range(0, Pentatonic.Length).OrderBy(k => Math.Abs(Pentatonic[k] - note)).First();
                }
                Note(buf, t0 + e * beat / 2, beat / 2 * 0.9f, note, 0.22f, Voice.Bell, true);
            }
        }
        return Normalise(buf, 0.7f);
    }

    /// <summary>A calm loop for waiting: slow arpeggios on soft chords.</summary>
    public static float[] WaitLoop()
    {
        const float bpm = 72, beat = 60 / bpm;
        string progression = "CFaGCFdG";
        var buf = new float[(int)Math.Round(progression.Length * 4 * beat * Rate)];
        for (int bar = 0; bar < progression.Length; bar++)
        {
            int[] chord = Chords[progression[bar]];
            float t0 = bar * 4 * beat;
            foreach (int m in chord)
            {
                Note(buf, t0, 4 * beat, m, 0.06f, Voice.Pad, true);
            }
            Note(buf, t0, 3 * beat, chord[0] - 12, 0.18f, Voice.Bass, true);
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[1] + 12];
            for (int k = 0; k < 4; k++)
            {
                Note(buf, t0 + k * beat, beat * 0.9f, arp[k], 0.13f, Voice.Bell, true);
            }
        }
        return Normalise(buf, 0.5f);
    }

    /// <summary>A short soft pop for a touched answer.</summary>
    public static float[] Pop()
    {
        var buf = new float[(int)(0.16f * Rate)];
        float phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 300 + 700 * MathF.Exp(-t * 40);
            phase += MathF.Tau * f / Rate;
            buf[i] = MathF.Sin(phase) * MathF.Min(1, t / 0.002f) * MathF.Exp(-t * 28);
        }
        return Normalise(buf, 0.8f);
    }

    /// <summary>A happy rising arpeggio with a little sparkle.</summary>
    public static float[] Happy()
    {
        var buf = new float[(int)(1.1f * Rate)];
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.35f : 0.1f;
            Note(buf, i * 0.09f, len, notes[i], 0.5f, Voice.Bell, false);
            Note(buf, i * 0.09f + 0.02f, len * 0.5f, notes[i] + 12, 0.12f, Voice.Bell, false);
        }
        return Fade(Normalise(buf, 0.8f), 0.08f);
    }

    /// <summary>A soft falling two-note tone, kind rather than harsh.</summary>
    public static float[] Sad()
    {
        var buf = new float[(int)(0.9f * Rate)];
        float phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // E4 gliding to C4 with a gentle vibrato.
            float f = t < 0.3f ? Freq(64) : Freq(60) + (Freq(64) - Freq(60)) * MathF.Exp(-(t - 0.3f) * 25);
            f *= 1 + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += MathF.Tau * f / Rate;
            float env = MathF.Min(1, t / 0.03f) * (t < 0.3f ? 1 : MathF.Exp(-(t - 0.3f) * 3.2f));
            buf[i] = (Triangle(phase) * 0.5f + MathF.Sin(phase) * 0.5f) * env;
        }
        return Fade(Normalise(buf, 0.7f), 0.1f);
    }

    private static float[] Fade(float[] buf, float seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            buf[buf.Length - 1 - i] *= i / (float)n;
        }
        return buf;
    }
}
