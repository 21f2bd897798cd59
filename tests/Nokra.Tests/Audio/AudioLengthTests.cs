/*
 * Builds WAV, OGG and MP3 files in memory, with just enough header to carry a length, and checks
 * what AudioLength.Of answers for them. Three builders feed the rows of Files; the theory writes
 * each row to a temporary file, measures it and deletes it. A null in a row means that no length
 * may be reported. The sound data is all zeros, so the expected seconds follow from header fields
 * and byte counts alone.
 */
using System.Buffers.Binary;
using System.Text;
using Nokra.Engine.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

/// <summary>A sound's length comes from its headers (and an OGG's last page), read from the file's ends
/// only: files larger than what is read at each end must give the same lengths as small ones.</summary>
public class AudioLengthTests
{
    /// <summary>
    /// The declared data size and the bytes really written are separate, so a cut file can be made:
    /// 1,764,000 declared but 88,200 present at 176,400 bytes a second must give 0.5 s.
    /// </summary>
    private static byte[] Wav(int byteRate, int dataBytes, int fileDataBytes, int listBytes)
    {
        var b = new MemoryStream();
        void Text(string s) => b.Write(Encoding.ASCII.GetBytes(s));
        void Int(int v) { Span<byte> x = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(x, v); b.Write(x); }
        Text("RIFF"); Int(0); Text("WAVE");
        // RIFF chunks are padded to an even size, and the pad byte is not counted in the size
        // field.
        if (listBytes > 0) { Text("LIST"); Int(listBytes); b.Write(new byte[listBytes + (listBytes & 1)]); }
        // The packed values are little-endian pairs: PCM with 2 channels, then 4 bytes per sample
        // frame at 16 bits, hence byteRate / 4 as the sample rate.
        Text("fmt "); Int(16); Int(0x0002_0001); Int(byteRate / 4); Int(byteRate); Int(0x0010_0004);
        Text("data"); Int(dataBytes); b.Write(new byte[fileDataBytes]);
        return b.ToArray();
    }

    private static byte[] Ogg(int rate, long granule, int bytes)
    {
        var b = new byte[bytes];
        // the first page, its identification header with the rate 12 bytes after "\x01vorbis"
        "OggS"u8.CopyTo(b);
        // A page header is 27 bytes plus a segment table, here of one byte, so the packet starts
        // at 28.
        var id = 28;
        "\u0001vorbis"u8.CopyTo(b.AsSpan(id));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(id + 12), rate);
        // pages of audio between (the length never comes from these), then the last page near the end
        for (int at = 4096; at + 4096 < bytes; at += 4096) { "OggS"u8.CopyTo(b.AsSpan(at)); BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(at + 6), at); }
        // The loop above stops more than 4096 bytes before the end, so this page always comes
        // after the others.
        int last = bytes - 4000;
        "OggS"u8.CopyTo(b.AsSpan(last));
        // The granule position counts samples: 3,969,000 at 44,100 Hz is 90 s.
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(last + 6), granule);
        return b;
    }

    /// <summary>
    /// At 128 kbit/s a second takes 16,000 bytes, so 160,000 audio bytes last 10 s; counting the
    /// tag too would give more.
    /// </summary>
    private static byte[] Mp3(int tagBytes, int audioBytes)
    {
        var b = new byte[10 + tagBytes + audioBytes];
        "ID3"u8.CopyTo(b);
        b[3] = 4;
        // ID3v2 sizes hold seven bits a byte: 300,000 becomes 0, 18, 39, 96.
        b[6] = (byte)((tagBytes >> 21) & 0x7F); b[7] = (byte)((tagBytes >> 14) & 0x7F); b[8] = (byte)((tagBytes >> 7) & 0x7F); b[9] = (byte)(tagBytes & 0x7F);
        // the first frame: MPEG-1 layer III at 128 kbit/s
        b[10 + tagBytes] = 0xFF; b[11 + tagBytes] = 0xFB; b[12 + tagBytes] = 0x90;
        return b;
    }

    public static TheoryData<string, string, byte[], float?> Files => new()
    {
        { "a short effect", ".wav", Wav(176400, 88200, 88200, 0), 0.5f },
        { "a long WAV, larger than what is read", ".wav", Wav(176400, 176400 * 3, 176400 * 3, 0), 3f },
        { "a WAV with a large chunk before its format", ".wav", Wav(176400, 176400, 176400, 200_000), 1f },
        { "a cut WAV plays what it holds", ".wav", Wav(176400, 176400 * 10, 88200, 0), 0.5f },
        { "not a WAV", ".wav", Encoding.ASCII.GetBytes("RIFX and more"), null },
        { "a small OGG", ".ogg", Ogg(44100, 44100 * 2, 20_000), 2f },
        { "a music track of MiBs", ".ogg", Ogg(44100, 44100 * 90, 3_000_000), 90f },
        { "an OGG without a Vorbis header", ".ogg", new byte[300_000], null },
        { "an MP3 behind a large tag (a cover picture)", ".mp3", Mp3(300_000, 160_000), 10f },
        { "an MP3 without a tag", ".mp3", Mp3(0, 16_000) [10..], 1f },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_the_length_from_the_file_s_ends(string why, string ext, byte[] file, float? seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"nokra-audio-{Guid.NewGuid():N}{ext}");
        File.WriteAllBytes(path, file);
        try
        {
            var got = AudioLength.Of(path);
            if (seconds == null) Assert.True(got == null, $"{why}: {got}");
            else Assert.True(got != null && Math.Abs(got.Value - seconds.Value) < 1e-3, $"{why}: {got}");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_has_no_length()
        => Assert.Null(AudioLength.Of(Path.Combine(Path.GetTempPath(), $"nokra-no-such-{Guid.NewGuid():N}.ogg")));
}
