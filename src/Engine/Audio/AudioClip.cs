using NVorbis;

namespace Engine2D;

public enum AudioFormat { Wav, Ogg }

/// <summary>An encoded sound with its real length, read from the file itself.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] data, AudioFormat format, double length, int frequency, int channels, long frames)
    {
        this.name = name; Data = data; Format = format; LengthExact = length; this.frequency = frequency; this.channels = channels; samples = frames;
    }

    /// <summary>The resource path the clip was loaded from.</summary>
    public string name { get; }
    public byte[] Data { get; }
    public AudioFormat Format { get; }
    internal double LengthExact { get; }
    public float length => (float)LengthExact;
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames per channel.</summary>
    public long samples { get; }

    /// <summary>Reads the header of WAV or OGG bytes; null when they are not a sound of that format.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, AudioFormat format)
    {
        try
        {
            return format == AudioFormat.Wav ? FromWav(name, data) : FromOgg(name, data);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static AudioClip? FromOgg(string name, byte[] data)
    {
        // The length is all a clip needs to know here; decoding is the backend's, when it plays the clip.
        if (OggHeader.Read(data) is not { } info) return null;
        return new AudioClip(name, data, AudioFormat.Ogg, (double)info.Frames / info.SampleRate, info.SampleRate, info.Channels, info.Frames);
    }

    /// <summary>What a full decoder set up on the bytes says: rate, channels and frames, or null when it refuses them.</summary>
    internal static (int Rate, int Channels, long Frames)? DecoderFacts(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            long frames = reader.TotalSamples;
            if (reader.SampleRate <= 0 || frames <= 0) return null;
            return (reader.SampleRate, reader.Channels, frames);
        }
        catch (Exception) { return null; }
    }

    private static AudioClip? FromWav(string name, byte[] data)
    {
        var w = WavInfo.Parse(data);
        if (w is null) return null;
        var (rate, ch, bits, dataOffset, dataLength) = w.Value;
        long frames = dataLength / (ch * (bits / 8));
        return new AudioClip(name, data, AudioFormat.Wav, (double)frames / rate, rate, ch, frames);
    }

    /// <summary>Decodes to interleaved float samples in −1..1 (content checks, backends without a decoder).</summary>
    public float[] DecodeSamples()
    {
        if (Format == AudioFormat.Ogg)
        {
            using var reader = new VorbisReader(new MemoryStream(Data, writable: false), closeOnDispose: true);
            var all = new float[reader.TotalSamples * reader.Channels];
            int read, off = 0;
            while (off < all.Length && (read = reader.ReadSamples(all, off, all.Length - off)) > 0) off += read;
            return off == all.Length ? all : all[..off];
        }
        var (rate, ch, bits, dataOffset, dataLength) = WavInfo.Parse(Data)!.Value;
        int bytesPer = bits / 8;
        var result = new float[dataLength / bytesPer];
        for (int i = 0; i < result.Length; i++)
        {
            int p = dataOffset + i * bytesPer;
            result[i] = bits switch
            {
                8 => (Data[p] - 128) / 128f,
                16 => BitConverter.ToInt16(Data, p) / 32768f,
                24 => ((Data[p] | (Data[p + 1] << 8) | ((sbyte)Data[p + 2] << 16))) / 8388608f,
                32 => BitConverter.ToInt32(Data, p) / 2147483648f,
                _ => 0f,
            };
        }
        return result;
    }

    public override string ToString() => $"{name} ({length:0.000} s)";
}

internal static class WavInfo
{
    /// <summary>PCM WAV: rate, channels, bits, offset and length of the sample data.</summary>
    public static (int Rate, int Channels, int Bits, int DataOffset, int DataLength)? Parse(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E') return null;
        int pos = 12, rate = 0, ch = 0, bits = 0;
        bool fmt = false;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            if (size < 0) return null;
            if (id == "fmt ")
            {
                if (body + 16 > d.Length) return null;
                int tag = BitConverter.ToInt16(d, body);
                ch = BitConverter.ToInt16(d, body + 2);
                rate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToInt16(d, body + 14);
                if ((tag != 1 && tag != -2) || ch <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) return null;
                fmt = true;
            }
            else if (id == "data")
            {
                if (!fmt) return null;
                int len = (int)Math.Min(size, d.Length - body);
                return (rate, ch, bits, body, len - len % (ch * bits / 8));
            }
            pos = body + size + (size & 1);
        }
        return null;
    }
}
