/*
 * Decodes PNG files into plain byte arrays, so that tests can count colours in screenshots without
 * a graphics library. ReadRgba does the decoding: it walks the chunks, joins and inflates the
 * image data, and undoes the row filters. Read drops the alpha from that result and can keep a
 * copy of the file, and Near counts matching pixels in the RGB array Read returns. Pixels lie row
 * by row from the top left, without padding.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nokra.Tests.Desktop;

/// <summary>Reads the screenshots the window writes and the content's pictures: 8-bit grey, grey with
/// alpha, RGB or RGBA PNG, not interlaced. Gives the pixels as RGB, or as RGBA. With NOKRA_KEEP_SHOTS
/// naming a folder, every screenshot read as RGB is also copied there under the reading test's name, to look at.</summary>
public static class Png
{
    /// <summary>
    /// The compiler fills in the calling method's name for test, so callers pass only the file. A
    /// later shot of the same name in the same test replaces the kept copy.
    /// </summary>
    public static (int w, int h, byte[] rgb) Read(string file, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (Environment.GetEnvironmentVariable("NOKRA_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, $"{test}-{Path.GetFileName(file)}"), overwrite: true);
        }
        var (w, h, rgba) = ReadRgba(file);
        var rgb = new byte[w * h * 3];
        // Alpha is dropped, not blended: a transparent pixel keeps its stored colour.
        for (int i = 0, n = w * h; i < n; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = rgba[i * 4 + k];
        return (w, h, rgb);
    }

    public static (int w, int h, byte[] rgba) ReadRgba(string file)
    {
        var b = File.ReadAllBytes(file);
        // 33 bytes are the 8 of the signature and the 25 of the header chunk: length 4, type 4,
        // data 13, checksum 4.
        if (b.Length < 33 || b[1] != 'P' || b[2] != 'N' || b[3] != 'G') throw new InvalidDataException($"{file} is no PNG");
        int w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= b.Length;)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            var data = b.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG");
                // Colour type to bytes per pixel, one byte a channel; a palette picture (type 3)
                // is refused.
                channels = data[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The length field counts the data alone; the 12 are the length, type and checksum
            // around it.
            at += 12 + len;
        }
        // The image data may be split over several chunks but is one zlib stream, so it is
        // inflated only once all of it is joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row has a filter byte ahead of its pixels: 540 RGB pixels take 1 + 1620 bytes.
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        // One Read may give fewer bytes than asked for, so it is repeated until the buffer is full
        // or the stream ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        // The format counts the row above the first as zeros, which a new array holds. The two
        // rows change places after each line, so prev holds decoded bytes, not filtered ones.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel's byte in the pixel to the left, above, and above left; beyond
                // the left edge they count as 0.
                int a = i >= channels ? cur[i - channels] : 0, up = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => up,
                    3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, i = x * channels;
                bool grey = channels <= 2;
                for (int k = 0; k < 3; k++) rgba[o + k] = cur[i + (grey ? 0 : k)];
                // Alpha is the fourth byte of RGBA and the second of grey with alpha; without one
                // the pixel is opaque.
                rgba[o + 3] = channels == 4 ? cur[i + 3] : channels == 2 ? cur[i + 1] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b; another order would
    /// decode wrongly. For 10, 20, 12 the estimate is 18, so 20 is taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels of a rectangle are within <paramref name="tolerance"/> (the sum of the
    /// three channels' differences) of a colour.</summary>
    public static int Near((int w, int h, byte[] rgb) img, int left, int top, int width, int height, (int r, int g, int b) c, int tolerance)
    {
        int n = 0;
        for (int y = top; y < top + height; y++)
            for (int xx = left; xx < left + width; xx++)
            {
                // The rectangle is not clipped, so it must lie inside the image: a column past the
                // right edge would be read from the next row.
                int i = (y * img.w + xx) * 3;
                // The limit itself is out: with a tolerance of 60, differences of 20, 20 and 19
                // count, 20, 20 and 20 do not.
                if (Math.Abs(img.rgb[i] - c.r) + Math.Abs(img.rgb[i + 1] - c.g) + Math.Abs(img.rgb[i + 2] - c.b) < tolerance) n++;
            }
        return n;
    }
}
