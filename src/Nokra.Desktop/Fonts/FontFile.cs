using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Nokra.Desktop.Fonts;

/// <summary>
/// A TrueType/OpenType font file read far enough to tell which characters it has (its character
/// map) and, for a collection (.ttc), to pick one face out of it. The file is mapped into memory, not
/// read: only the parts the game touches (the character map, the metrics, the outlines of the
/// characters drawn) take memory, and the system may drop them again. The rasteriser reads a face from
/// the start of its buffer, so for a face of a collection the mapping is a private one whose first bytes
/// are overwritten with that face's table directory (the tables stay where they are: their offsets
/// count from the start of the file); only those first pages become the game's own.
/// </summary>
public sealed unsafe class FontFile
{
    private readonly Dictionary<int, float> advanceCache = new();
    private readonly List<(uint start, uint end, uint glyph)> groups = new();
    private readonly List<(int start, int end, int delta, int rangeOffsetPos)> segments = new();
    private readonly byte* start;
    // what keeps the bytes where they are: the mapping of the file, or a pinned array
    private readonly object owner;

    private FontFile(string path, int face, byte* start, int length, object owner, int faceCount)
    {
        Path = path; Face = face; this.start = start; Length = length; this.owner = owner; FaceCount = faceCount;
    }

    public string Path { get; }
    public int Face { get; }
    public int FaceCount { get; }
    /// <summary>The bytes to give the rasteriser (the face at the start).</summary>
    public ReadOnlySpan<byte> Bytes => new(start, Length);
    /// <summary>Where those bytes are; they stay there as long as this font is in use.</summary>
    public IntPtr Address => (IntPtr)start;
    public int Length { get; }

    /// <summary>Maps a font file; null with a reason when it is not a usable font.</summary>
    public static FontFile? Load(string path, int face, out string? problem)
    {
        problem = null;
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            long length;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
            {
                length = fs.Length;
                if (length < 12) { problem = $"{path} is not a font file"; return null; }
                if (length > int.MaxValue) { problem = $"{path} is too large for a font"; return null; }
                file = MemoryMappedFile.CreateFromFile(fs, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: false);
            }
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            var mapping = new Mapping(file, view);
            var font = Open(path, p + view.PointerOffset, (int)length, face, mapping, mayOverwrite: true, out problem);
            if (font == null) mapping.Dispose();
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            view?.Dispose();
            file?.Dispose();
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>A font from bytes in memory (they are kept, pinned, while the font is in use).</summary>
    public static FontFile? FromBytes(string path, byte[] bytes, int face, out string? problem)
    {
        // the caller's array is never written: a collection's face is laid out in a copy
        var handle = GCHandle.Alloc(bytes.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == TtcTag ? bytes.Clone() : bytes, GCHandleType.Pinned);
        var pinned = new Pinned(handle);
        var font = Open(path, (byte*)handle.AddrOfPinnedObject(), bytes.Length, face, pinned, mayOverwrite: true, out problem);
        if (font == null) pinned.Dispose();
        return font;
    }

    private const uint TtcTag = 0x74746366; // "ttcf"

    private static FontFile? Open(string path, byte* start, int length, int face, IDisposable owner, bool mayOverwrite, out string? problem)
    {
        problem = null;
        try
        {
            var bytes = new ReadOnlySpan<byte>(start, length);
            if (length < 12) { problem = $"{path} is not a font file"; return null; }
            var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            int faceCount = 1;
            if (tag == TtcTag)
            {
                faceCount = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]);
                if (face < 0 || face >= faceCount) { problem = $"{path} has no face {face} (it holds {faceCount})"; return null; }
                var dir = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[(12 + 4 * face)..]);
                int numTables = BinaryPrimitives.ReadUInt16BigEndian(bytes[(dir + 4)..]);
                int dirLength = 12 + 16 * numTables;
                _ = bytes.Slice(dir, dirLength); // the whole directory lies inside the file
                if (!mayOverwrite || FirstTableOffset(bytes, dir, numTables) < dirLength)
                {
                    // a table of the face starts inside the bytes the directory would overwrite: a copy of its own
                    var copy = bytes.ToArray();
                    bytes.Slice(dir, dirLength).CopyTo(copy);
                    owner.Dispose();
                    var handle = GCHandle.Alloc(copy, GCHandleType.Pinned);
                    return Open(path, (byte*)handle.AddrOfPinnedObject(), copy.Length, face, new Pinned(handle), faceCount, out problem);
                }
                // the face's table directory goes to the front, in the game's own copy of those first bytes
                new Span<byte>(start + dir, dirLength).CopyTo(new Span<byte>(start, dirLength));
            }
            else if (face != 0) { problem = $"{path} holds one face, not face {face}"; return null; }
            return Open(path, start, length, face, owner, faceCount, out problem);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = $"{path} is damaged or not a font";
            return null;
        }
    }

    /// <summary>The face at the start of the bytes, checked.</summary>
    private static FontFile? Open(string path, byte* start, int length, int face, IDisposable owner, int faceCount, out string? problem)
    {
        problem = null;
        try
        {
            if (!IsSfnt(BinaryPrimitives.ReadUInt32BigEndian(new ReadOnlySpan<byte>(start, length)))) { problem = $"{path} is not a TrueType or OpenType font"; return null; }
            var f = new FontFile(path, face, start, length, owner, faceCount);
            if (!f.ReadCmap()) { problem = $"{path} has no Unicode character map"; return null; }
            if (!f.ReadMetrics()) { problem = $"{path} lacks its metrics tables"; return null; }
            return f;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = $"{path} is damaged or not a font";
            return null;
        }
    }

    /// <summary>The mapping of a font file, let go with the font.</summary>
    private sealed class Mapping(MemoryMappedFile file, MemoryMappedViewAccessor view) : IDisposable
    {
        ~Mapping() => Dispose();
        public void Dispose()
        {
            try { view.SafeMemoryMappedViewHandle.ReleasePointer(); } catch (InvalidOperationException) { }
            view.Dispose();
            file.Dispose();
            GC.SuppressFinalize(this);
        }
    }

    /// <summary>Bytes pinned for the rasteriser, let go with the font.</summary>
    private sealed class Pinned(GCHandle handle) : IDisposable
    {
        private GCHandle handle = handle;
        ~Pinned() => Dispose();
        public void Dispose()
        {
            if (handle.IsAllocated) handle.Free();
            GC.SuppressFinalize(this);
        }
    }

    private static long FirstTableOffset(ReadOnlySpan<byte> bytes, int dir, int numTables)
    {
        long first = long.MaxValue;
        for (int i = 0; i < numTables; i++)
            first = Math.Min(first, BinaryPrimitives.ReadUInt32BigEndian(bytes[(dir + 12 + 16 * i + 8)..]));
        return first;
    }

    private static bool IsSfnt(uint tag) => tag is 0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */;

    private int Table(string name)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(Bytes[4..]);
        uint want = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (BinaryPrimitives.ReadUInt32BigEndian(Bytes[rec..]) == want)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(Bytes[(rec + 8)..]);
        }
        return -1;
    }

    private bool ReadCmap()
    {
        int cmap = Table("cmap");
        if (cmap < 0) return false;
        int n = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int sub = cmap + (int)U32(cmap + 8 + 8 * i);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0)
        {
            uint count = U32(best12 + 12);
            for (uint g = 0; g < count; g++)
            {
                int at = best12 + 16 + (int)g * 12;
                groups.Add((U32(at), U32(at + 4), U32(at + 8)));
            }
            return true;
        }
        if (best4 >= 0)
        {
            int segX2 = U16(best4 + 6);
            int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
                segments.Add((U16(starts + 2 * s), U16(ends + 2 * s), (short)U16(deltas + 2 * s), offsets + 2 * s));
            return true;
        }
        return false;
    }

    /// <summary>Font design units per em.</summary>
    public int UnitsPerEm { get; private set; }
    public int Ascent { get; private set; }
    /// <summary>Below the baseline: negative.</summary>
    public int Descent { get; private set; }
    public int LineGap { get; private set; }
    private int hmtx, numberOfHMetrics;

    /// <summary>The rasteriser sizes glyphs by ascent to descent; this is that height for an em of 1.</summary>
    public float HeightPerEm => (Ascent - Descent) / (float)UnitsPerEm;
    /// <summary>Distance between baselines for an em of 1.</summary>
    public float LineHeightPerEm => (Ascent - Descent + LineGap) / (float)UnitsPerEm;

    private bool ReadMetrics()
    {
        int head = Table("head"), hhea = Table("hhea");
        hmtx = Table("hmtx");
        if (head < 0 || hhea < 0 || hmtx < 0) return false;
        UnitsPerEm = U16(head + 18);
        Ascent = (short)U16(hhea + 4);
        Descent = (short)U16(hhea + 6);
        LineGap = (short)U16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        return UnitsPerEm > 0 && numberOfHMetrics > 0 && Ascent > Descent;
    }

    /// <summary>Horizontal advance of a character for an em of 1 (a missing one counts half an em).</summary>
    public float AdvancePerEm(int codePoint)
    {
        lock (advanceCache)
        {
            if (advanceCache.TryGetValue(codePoint, out var a)) return a;
            int g = GlyphIndex(codePoint);
            if (g == 0) a = 0.5f;
            else
            {
                int i = Math.Min(g, numberOfHMetrics - 1);
                a = U16(hmtx + 4 * i) / (float)UnitsPerEm;
            }
            advanceCache[codePoint] = a;
            return a;
        }
    }

    /// <summary>Whether the face declares the Japanese code page (its OS/2 table's JIS bit): in a
    /// collection of Chinese, Japanese and Korean faces, that one draws kanji the Japanese way.</summary>
    public bool DeclaresJapanese
    {
        get
        {
            int os2 = Table("OS/2");
            if (os2 < 0 || os2 + 82 > Length || U16(os2) < 1) return false;
            return (U32(os2 + 78) & (1u << 17)) != 0;
        }
    }

    /// <summary>Whether the face draws this character (has a glyph other than the "missing" one).</summary>
    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    public int GlyphIndex(int cp)
    {
        if (groups.Count > 0)
        {
            // groups are sorted by their first character
            int lo = 0, hi = groups.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var (start, end, glyph) = groups[mid];
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(glyph + (uint)cp - start);
            }
            return 0;
        }
        // segments are sorted by their last character
        int a = 0, b = segments.Count - 1;
        while (a < b)
        {
            int mid = (a + b) / 2;
            if (segments[mid].end < cp) a = mid + 1; else b = mid;
        }
        if (segments.Count > 0)
        {
            var (start, end, delta, rangeOffsetPos) = segments[a];
            if (cp < start || cp > end) return 0;
            int ro = U16(rangeOffsetPos);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            int gAt = rangeOffsetPos + ro + 2 * (cp - start);
            int g = U16(gAt);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes[at..]);
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes[at..]);
}
