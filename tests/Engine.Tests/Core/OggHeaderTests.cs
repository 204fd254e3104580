/*
 * Holds OggHeader.Read to the answer of AudioClip.DecoderFacts on the same bytes: sample rate,
 * channel count and frame count must match. Inputs are the repository's sound files, damaged
 * variants of one embedded fixture, and copies of it spoiled near the start. For damaged data
 * agreement is the whole demand, so a null from both sides passes. Streams spoiled at the start
 * must give null and no AudioClip.
 */
using Engine2D;

namespace Quiz.Engine.Tests.Core;

/// <summary>The length read from the pages must be the one a decoder gives: every delay of the game is built from it.</summary>
public class OggHeaderTests
{
    private static readonly byte[] Fixture = Convert.FromBase64String(OggFixture.HalfSecond);

    [Fact]
    public void Every_clip_of_the_content_pack_reads_as_the_decoder_reads_it()
    {
        var files = Directory.GetFiles(Path.Combine(Quiz.Testing.Repository.Root(), "assets", "Sound"), "*.ogg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // Differences are gathered before asserting, so one failing run names every clip that
        // disagrees.
        var differ = new List<string>();
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f);
            var info = OggHeader.Read(bytes);
            var facts = AudioClip.DecoderFacts(bytes);
            // Null on either side counts as a difference here, because each shipped clip has to be
            // readable.
            if (facts is null || info is null || (info.Value.SampleRate, info.Value.Channels, info.Value.Frames) != facts.Value)
                differ.Add($"{Path.GetFileName(f)}: pages {info}, decoder {facts}");
        }
        Assert.Empty(differ);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut in the last page", b => b[..(b.Length - 20)] },
        { "cut after the headers", b => b[..(b.Length / 2)] },
        { "a flipped byte in the last page", b => Flip(b, b.Length - 10) },
        { "a second copy appended", b => [.. b, .. b] },
        { "junk before the end", b => [.. b[..^1], 0x4f, 0x67, 0x67, 0x53, 0, 1, 2, 3, b[^1]] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stream_reads_as_the_decoder_reads_it(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Fixture);
        var info = OggHeader.Read(bytes);
        var facts = AudioClip.DecoderFacts(bytes);
        Assert.True(facts is null ? info is null : info is { } i && (i.SampleRate, i.Channels, i.Frames) == facts.Value,
            $"{what}: pages {info}, decoder {facts}");
    }

    /// <summary>
    /// The offsets follow the Ogg layout: 27 header bytes and one segment-table byte put the first
    /// packet at 28, so 29 is the first letter of "vorbis", 39 the channel count and 40 the lowest
    /// byte of the sample rate.
    /// </summary>
    [Theory]
    [InlineData("not an Ogg file", 0, 0x00)]
    [InlineData("an Ogg page that is not Vorbis", 29, (byte)'x')]
    [InlineData("a broken identification page", 40, 0xff)]
    [InlineData("no channels", 39, 0)]
    public void A_stream_that_does_not_open_as_Vorbis_gives_no_clip(string what, int at, byte value)
    {
        // Fixture is static and shared by the cases, so the byte is changed in a clone.
        var bytes = (byte[])Fixture.Clone();
        bytes[at] = value;
        Assert.True(OggHeader.Read(bytes) is null, what);
        Assert.Null(AudioClip.FromBytes("x", bytes, AudioFormat.Ogg));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5a;
        return c;
    }
}
