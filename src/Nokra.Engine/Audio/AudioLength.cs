using System.Buffers.Binary;

namespace Nokra.Engine.Audio;

/// <summary>Reads how long a sound file plays without decoding it (WAV exactly, OGG from its last
/// page, MP3 from its first frame's bit rate). Only the headers and, for OGG, the last page are read:
/// a music track of a few MiB is not loaded whole to learn its length.</summary>
public static class AudioLength
{
    /// <summary>How much of a file is read at its start, and at its end for OGG: an OGG page is at most
    /// 65,307 bytes, so the last one begins within this much of the end.</summary>
    public const int Window = 64 * 1024;

    public static float? Of(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext switch
            {
                ".wav" => Wav(f),
                ".ogg" => Ogg(Read(f, 0, Window), Read(f, Math.Max(0, f.Length - Window), Window)),
                ".mp3" => Mp3(f),
                _ => null,
            };
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Up to <paramref name="count"/> bytes from <paramref name="at"/> (fewer at the file's end).</summary>
    private static byte[] Read(FileStream f, long at, int count)
    {
        if (at >= f.Length) return Array.Empty<byte>();
        var b = new byte[(int)Math.Min(count, f.Length - at)];
        f.Position = at;
        f.ReadExactly(b);
        return b;
    }

    /// <summary>A WAV file's length from its format and data chunks, walked header by header.</summary>
    public static float? Wav(FileStream f)
    {
        long length = f.Length;
        var head = Read(f, 0, 12);
        if (head.Length < 12 || head[0] != 'R' || head[1] != 'I' || head[2] != 'F' || head[3] != 'F') return null;
        long pos = 12; int byteRate = 0;
        while (pos + 8 <= length)
        {
            var chunk = Read(f, pos, 20);
            var id = System.Text.Encoding.ASCII.GetString(chunk, 0, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(4, 4));
            if (size < 0) return null;
            if (id == "fmt " && chunk.Length >= 20) byteRate = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(16, 4));
            if (id == "data")
            {
                if (byteRate <= 0) return null;
                var len = Math.Min(size, length - pos - 8);
                return len / (float)byteRate;
            }
            pos += 8L + size + (size & 1);
        }
        return null;
    }

    /// <summary>An MP3 file's length from its first frame's bit rate (after an ID3 tag, however long).</summary>
    public static float? Mp3(FileStream f)
    {
        var head = Read(f, 0, 10);
        long start = 0;
        if (head.Length == 10 && head[0] == 'I' && head[1] == 'D' && head[2] == '3')
            start = 10 + ((head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F));
        var b = Read(f, start, Window);
        for (int i = 0; i + 4 < b.Length; i++)
        {
            if (b[i] != 0xFF || (b[i + 1] & 0xE0) != 0xE0) continue;
            int bitrateIndex = b[i + 2] >> 4;
            var k = Kbps[bitrateIndex];
            if (k == 0) continue;
            return (f.Length - start - i) * 8f / (k * 1000f);
        }
        return null;
    }

    private static readonly int[] Kbps = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };

    /// <summary>An OGG file's length: the sample rate from the Vorbis identification header (in its first
    /// bytes), the samples from the granule position of the last page (in its last bytes).</summary>
    public static float? Ogg(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail)
    {
        int rate = 0;
        var idx = head.IndexOf("\u0001vorbis"u8);
        if (idx >= 0 && idx + 16 <= head.Length) rate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(idx + 12, 4));
        if (rate <= 0) return null;
        for (int i = tail.Length - 14; i >= 0; i--)
        {
            if (tail[i] == 'O' && tail[i + 1] == 'g' && tail[i + 2] == 'g' && tail[i + 3] == 'S')
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.Slice(i + 6, 8));
                return granule > 0 ? granule / (float)rate : null;
            }
        }
        return null;
    }
}
