using System.Buffers.Binary;

namespace Nokra.Engine.Audio;

/// <summary>Reads how long a sound file plays without decoding it (WAV exactly, OGG from its last
/// page, MP3 from its first frame's bit rate).</summary>
public static class AudioLength
{
    public static float? Of(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext switch
            {
                ".wav" => Wav(bytes),
                ".ogg" => Ogg(bytes),
                ".mp3" => Mp3(bytes),
                _ => null,
            };
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static float? Wav(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') return null;
        int pos = 12; int byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b.Slice(pos, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            if (size < 0) return null;
            if (id == "fmt " && pos + 20 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 16, 4));
            if (id == "data")
            {
                if (byteRate <= 0) return null;
                var len = Math.Min(size, b.Length - pos - 8);
                return len / (float)byteRate;
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    public static float? Ogg(ReadOnlySpan<byte> b)
    {
        // sample rate from the Vorbis identification header, length from the last page's granule position
        int rate = 0;
        var idx = b.IndexOf("\u0001vorbis"u8);
        if (idx >= 0 && idx + 16 <= b.Length) rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(idx + 12, 4));
        if (rate <= 0) return null;
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
                return granule > 0 ? granule / (float)rate : null;
            }
        }
        return null;
    }

    public static float? Mp3(ReadOnlySpan<byte> b)
    {
        int start = 0;
        if (b.Length > 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            start = 10 + ((b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F));
        for (int i = start; i + 4 < b.Length; i++)
        {
            if (b[i] != 0xFF || (b[i + 1] & 0xE0) != 0xE0) continue;
            int bitrateIndex = b[i + 2] >> 4;
            int[] kbps = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
            var k = kbps[bitrateIndex];
            if (k == 0) continue;
            return (b.Length - i) * 8f / (k * 1000f);
        }
        return null;
    }
}
