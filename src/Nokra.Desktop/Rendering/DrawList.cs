using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nokra.Desktop.Rendering;

public enum DrawOp : byte { Quad, Radial, Rounded, RoundedLines, Lines, Line }

/// <summary>
/// One drawing call of a frame, kept as plain data so that two frames can be compared byte for
/// byte: what is drawn (op, texture, corners in the frame's matrix, colour) and the clip it is drawn
/// in. <see cref="Area"/> is how many window pixels it can touch, worked out from the rest.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawCommand
{
    public DrawOp Op;
    public bool Clipped;
    public Color Color;
    public uint Texture;
    public int ClipX, ClipY, ClipW, ClipH;
    public Matrix3x2 M;
    public Vector2 Min, Max, UvMin, UvMax;
    public float A, B;
    public float Area;
}

/// <summary>A rectangle of window pixels, from (X0, Y0) up to but not including (X1, Y1).</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;
    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public PixelBox Union(PixelBox o) => Empty ? o : o.Empty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    /// <summary>Whether the two overlap or lie within <paramref name="gap"/> pixels of each other.</summary>
    public bool Near(PixelBox o, int gap) => X0 <= o.X1 + gap && o.X0 <= X1 + gap && Y0 <= o.Y1 + gap && o.Y0 <= Y1 + gap;
}

/// <summary>A frame's drawing calls in order, played onto whatever frame buffer is current.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = c;
    }

    /// <summary>How many leading calls two lists share, exactly.</summary>
    public static int CommonPrefix(DrawList a, DrawList b) => CommonPrefix(a, a.Count, b, b.Count);

    /// <summary>How many leading calls the first <paramref name="aCount"/> of one list and the first
    /// <paramref name="bCount"/> of another share, exactly.</summary>
    public static int CommonPrefix(DrawList a, int aCount, DrawList b, int bCount)
    {
        var x = MemoryMarshal.AsBytes(a.Items[..aCount]);
        var y = MemoryMarshal.AsBytes(b.Items[..bCount]);
        int bytes = x.CommonPrefixLength(y);
        return bytes / System.Runtime.CompilerServices.Unsafe.SizeOf<DrawCommand>();
    }

    /// <summary>The window pixels the calls from..to can touch, summed (overlaps count twice).</summary>
    public float AreaOf(int from, int to)
    {
        float a = 0;
        for (int i = from; i < to; i++) a += items[i].Area;
        return a;
    }

    /// <summary>Whether call i of one list is call j of another, exactly.</summary>
    public static bool Same(DrawList a, int i, DrawList b, int j)
        => MemoryMarshal.AsBytes(a.Items.Slice(i, 1)).SequenceEqual(MemoryMarshal.AsBytes(b.Items.Slice(j, 1)));

    /// <summary>How many trailing calls the first <paramref name="aCount"/> of one list and the first
    /// <paramref name="bCount"/> of another share, exactly, not reaching into their first <paramref name="keep"/>.</summary>
    public static int CommonSuffix(DrawList a, int aCount, DrawList b, int bCount, int keep)
    {
        int n = 0;
        while (aCount - n > keep && bCount - n > keep && Same(a, aCount - 1 - n, b, bCount - 1 - n)) n++;
        return n;
    }

    /// <summary>The window pixels a call can touch: its box (a picture's corners, a line's ends and
    /// thickness, a frame drawn round its rectangle) with two pixels to spare for smoothing, inside its
    /// clip and the window.</summary>
    public static PixelBox Bounds(in DrawCommand c, int width, int height)
    {
        Vector2 lo, hi;
        float pad = 2;
        if (c.Op is DrawOp.Quad or DrawOp.Radial)
        {
            Vector2 a = Vector2.Transform(c.Min, c.M), b = Vector2.Transform(new Vector2(c.Max.X, c.Min.Y), c.M),
                    d = Vector2.Transform(c.Max, c.M), e = Vector2.Transform(new Vector2(c.Min.X, c.Max.Y), c.M);
            lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
            hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
        }
        else
        {
            lo = Vector2.Min(c.Min, c.Max);
            hi = Vector2.Max(c.Min, c.Max);
            pad += Math.Abs(c.B);
        }
        var box = new PixelBox((int)MathF.Floor(lo.X - pad), (int)MathF.Floor(lo.Y - pad), (int)MathF.Ceiling(hi.X + pad), (int)MathF.Ceiling(hi.Y + pad));
        if (c.Clipped) box = box.Intersect(new PixelBox(c.ClipX, c.ClipY, c.ClipX + c.ClipW, c.ClipY + c.ClipH));
        return box.Intersect(new PixelBox(0, 0, width, height));
    }

    /// <summary>Plays every call of the first <paramref name="count"/> that reaches into the box, clipped
    /// to it (and to its own clip); the scissor is left off.</summary>
    public void PlayWithin(PixelBox area, int count, int width, int height)
    {
        PixelBox? scissor = null;
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref items[i];
            if (Bounds(c, width, height).Intersect(area).Empty) continue;
            var want = c.Clipped ? area.Intersect(new PixelBox(c.ClipX, c.ClipY, c.ClipX + c.ClipW, c.ClipY + c.ClipH)) : area;
            if (want.Empty) continue;
            if (want != scissor)
            {
                Raylib.BeginScissorMode(want.X0, want.Y0, want.X1 - want.X0, want.Y1 - want.Y0);
                scissor = want;
            }
            Run(c);
        }
        if (scissor != null) Raylib.EndScissorMode();
    }

    public void CopyFrom(DrawList other, int count)
    {
        if (items.Length < count) items = new DrawCommand[Math.Max(count, items.Length * 2)];
        other.items.AsSpan(0, count).CopyTo(items);
        Count = count;
    }

    /// <summary>Plays the calls from..to; the scissor starts off and is left off.</summary>
    public void Play(int from, int to)
    {
        (int, int, int, int)? scissor = null;
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref items[i];
            (int, int, int, int)? want = c.Clipped ? (c.ClipX, c.ClipY, c.ClipW, c.ClipH) : null;
            if (want != scissor)
            {
                if (want is { } r) Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
                else Raylib.EndScissorMode();
                scissor = want;
            }
            Run(c);
        }
        if (scissor != null) Raylib.EndScissorMode();
    }

    private static void Run(in DrawCommand c)
    {
        switch (c.Op)
        {
            case DrawOp.Quad: Quad(c.Texture, c.M, c.Min, c.Max, c.UvMin, c.UvMax, c.Color); break;
            case DrawOp.Radial: Radial(c.Texture, c.M, c.Min, c.Max, c.Color, c.A); break;
            case DrawOp.Rounded: Raylib.DrawRectangleRounded(Rect(c), c.A, 8, c.Color); break;
            case DrawOp.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(Rect(c), c.A, 8, c.B, c.Color); break;
            case DrawOp.Lines: Raylib.DrawRectangleLinesEx(Rect(c), c.B, c.Color); break;
            case DrawOp.Line: Raylib.DrawLineEx(c.Min, c.Max, c.B, c.Color); break;
        }
    }

    private static Rectangle Rect(in DrawCommand c) => new(c.Min.X, c.Min.Y, c.Max.X - c.Min.X, c.Max.Y - c.Min.Y);

    private static void Quad(uint tex, Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        var tl = Vector2.Transform(min, m);
        var bl = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var br = Vector2.Transform(max, m);
        var tr = Vector2.Transform(new Vector2(max.X, min.Y), m);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A clockwise sweep from the top, as a fan of thin triangles clipped to the rectangle.</summary>
    private static void Radial(uint tex, Matrix3x2 m, Vector2 min, Vector2 max, Color c, float fill)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        int steps = Math.Max(2, (int)MathF.Ceiling(96 * fill));
        Vector2 Edge(float turn)
        {
            var a = turn * MathF.Tau;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var t = Math.Min(Math.Abs(d.X) > 1e-6f ? half.X / Math.Abs(d.X) : float.MaxValue, Math.Abs(d.Y) > 1e-6f ? half.Y / Math.Abs(d.Y) : float.MaxValue);
            return centre + d * t;
        }
        Vector2 Uv(Vector2 p) => (p - min) / (max - min);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(0);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(fill * i / steps);
            tri[0] = centre; tri[1] = next; tri[2] = prev;
            foreach (var p in tri)
            {
                var uv = Uv(p);
                var s = Vector2.Transform(p, m);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(s.X, s.Y);
            }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

/// <summary>
/// Keeps what the last frames had in common in a texture of the window's size: the calls a frame
/// shares with the one before (the background, the still layers under whatever moves) are drawn once
/// into it, and a frame that begins with them copies the texture to the window and draws only the
/// rest. A frame that changes nothing is one copy. The copy is pixel for pixel (same size, no
/// filtering, no blending), so the window shows what drawing every call would have shown.
/// When only small parts of the picture change from frame to frame (a gauge filling, a counter, text
/// appearing), the whole last frame is kept instead, and each frame mends it only where its calls
/// differ from the last frame's: every call that reaches into a changed rectangle is drawn again,
/// clipped to it. Where the window's back buffer keeps the picture on screen (<see cref="BackBufferKept"/>),
/// the back buffer is that kept frame, mended in place, and no texture of the window's size is kept
/// but the one under a cover; elsewhere the last frame is kept in a second texture, mended there and
/// copied to the window.
/// </summary>
public sealed class FrameKeeper : IDisposable
{
    private RenderTexture2D layer, last;
    private readonly DrawList kept = new();
    /// <summary>The calls the kept frame <see cref="last"/> shows: the last frame, or the part of it under
    /// a cover drawn over the copy.</summary>
    private readonly DrawList lastCalls = new();
    private DrawList previous = new();
    /// <summary>The calls the back buffer shows, where it keeps the picture (<see cref="BackBufferKept"/>).</summary>
    private readonly DrawList backCalls = new();
    private bool keptValid, previousValid, lastValid;
    private (int w, int h, long generation) keptFor, previousFor, lastFor, backFor;
    /// <summary>Frames presented or left as shown, and when each texture was last drawn or copied.</summary>
    private long frames, lastUsed, layerUsed;
    private readonly List<PixelBox> dirty = new();
    private int smallLately;

    /// <summary>After a frame with small changes, this many frames with large ones are still drawn into
    /// the kept frame (a turning sky between a gauge's steps), so the small ones after them can mend it.</summary>
    private const int KeepWholeFor = 4;

    /// <summary>A texture of the window's size neither drawn nor copied for this many frames is let go
    /// (made again when a frame needs it).</summary>
    public const int IdleFrames = 600;

    /// <summary>A frame is mended in place while what changed covers at most this share of the window.</summary>
    public const double MendShare = 0.4;
    /// <summary>How far ahead the comparison looks for a call again after calls were added or taken away.</summary>
    private const int Lookahead = 12;
    /// <summary>Changed rectangles this close together are mended as one.</summary>
    public const int MendGap = 6;

    /// <summary>Off: every frame draws every call (NOKRA_FULL_REDRAW=1, to compare pictures).</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>On when the window's back buffer keeps the picture shown from one frame to the next (it
    /// is shown by copying, never swapped): the back buffer is then the kept frame, mended in place, and a
    /// mended frame shows only its changed rectangles.</summary>
    public bool BackBufferKept { get; set; }

    /// <summary>The rectangles of the window the last frame changed, to show; null: the whole window.</summary>
    public IReadOnlyList<PixelBox>? Shown => shownAll ? null : shown;

    private readonly List<PixelBox> shown = new();
    private bool shownAll = true;
    /// <summary>Whether the back buffer shows <see cref="backCalls"/> as they stand, nothing drawn over them.</summary>
    private bool backShowsLast;
    public long Full { get; private set; }
    public long Partial { get; private set; }
    public long Copied { get; private set; }
    /// <summary>Frames mended where they changed, over the last frame kept whole.</summary>
    public long Mended { get; private set; }
    /// <summary>Of those, frames under a cover (a flash, a fade over the whole window): the frame under it
    /// mended, the cover and what lies on it drawn over the copy.</summary>
    public long Covered { get; private set; }
    /// <summary>Frames the window left as they were, their drawing the same as the last one shown.</summary>
    public long Skipped { get; private set; }

    /// <summary>A frame drawing what the last one shown drew was left undrawn.</summary>
    public void Unchanged()
    {
        Skipped++;
        frames++;
        LetGoIdle();
    }

    /// <summary>Whether a frame's calls differ from those shown last (in a window of another size, or
    /// with other textures, every frame differs).</summary>
    public bool Differs(DrawList frame, int width, int height, long generation)
        => !(previousValid && previousFor == (width, height, generation) && previous.Count == frame.Count
             && DrawList.CommonPrefix(previous, frame) == frame.Count);

    /// <summary>Shows the frame's calls in the current window frame buffer; <paramref name="frame"/> becomes
    /// the kept "previous" list (the caller gets the old one back to fill next).</summary>
    public DrawList Present(ref DrawList frame, int width, int height, long generation, Color clear)
    {
        var key = (width, height, generation);
        shownAll = true;
        shown.Clear();
        bool backWasLast = backShowsLast && BackBufferKept;
        backShowsLast = false;
        frames++;
        if (!Enabled || width <= 0 || height <= 0)
        {
            DrawAll(frame, clear);
            return Swap(ref frame, key);
        }
        // a cover over the whole window that changes from frame to frame (a flash fading, a fade) is left
        // out of the kept frame: the frame under it is kept and mended, and the cover (with the little
        // drawn on it) is drawn over each copy
        int cover = CoverStart(frame, width, height);
        if (BackBufferKept) PresentInPlace(frame, key, cover, backWasLast, clear);
        else PresentSwapped(frame, key, cover, clear);
        LetGoIdle();
        return Swap(ref frame, key);
    }

    /// <summary>Where the back buffer keeps the picture on screen, it is the kept frame: a frame that
    /// changes in small places is mended in it, in place, and shows only those. A frame that changes more
    /// is drawn whole into it, with no kept layers: a texture of the window's size beside the back buffer
    /// for the still part of a picture already in it costs the size of the window in memory (software
    /// graphics keep it in the game's own) to save a part of one frame's drawing. Only the frame under a
    /// cover is kept in a texture, as the cover drawn over it leaves the back buffer showing another picture.</summary>
    private void PresentInPlace(DrawList frame, (int, int, long) key, int cover, bool backWasLast, Color clear)
    {
        var (width, height, _) = key;
        int n = frame.Count;
        if (backWasLast && backFor == key && FindChanges(backCalls, frame, n, width, height))
        {
            MendHere(frame, n, width, height, clear);
            backCalls.CopyFrom(frame, n);
            Mended++;
            backShowsLast = true;
            if (dirty.Count > 0) { shown.AddRange(dirty); shownAll = false; }
            return;
        }
        if (cover > 0)
        {
            if (lastValid && lastFor == key && FindChanges(lastCalls, frame, cover, width, height))
            {
                Mend(frame, cover, width, height, clear);
                Covered++;
            }
            else DrawKept(frame, key, cover, layers: false, clear);
            CopyTexture(last, width, height);
            frame.Play(cover, n);
            return;
        }
        if (lastValid && lastFor == key && FindChanges(lastCalls, frame, n, width, height))
        {
            // the first frame after a cover: the frame kept under it is mended and shown whole
            Mend(frame, n, width, height, clear);
            CopyTexture(last, width, height);
        }
        else DrawAll(frame, clear);
        backCalls.CopyFrom(frame, n);
        backFor = key;
        backShowsLast = true;
    }

    /// <summary>Where the back buffer is swapped (and holds nothing useful afterwards), the last frame is
    /// kept whole in a texture while small changes come and go, mended there and copied to the window.</summary>
    private void PresentSwapped(DrawList frame, (int, int, long) key, int cover, Color clear)
    {
        var (width, height, _) = key;
        if (lastValid && lastFor == key)
        {
            // the kept frame mended where this one differs from it, then shown
            if (FindChanges(lastCalls, frame, frame.Count, width, height))
            {
                Mend(frame, frame.Count, width, height, clear);
                CopyTexture(last, width, height);
                return;
            }
            if (cover > 0 && FindChanges(lastCalls, frame, cover, width, height))
            {
                Mend(frame, cover, width, height, clear);
                CopyTexture(last, width, height);
                frame.Play(cover, frame.Count);
                Covered++;
                return;
            }
        }
        bool small = previousValid && previousFor == key && FindChanges(previous, frame, frame.Count, width, height);
        if (small) smallLately = KeepWholeFor;
        else if (smallLately > 0) smallLately--;
        if (smallLately > 0)
        {
            // small changes come and go: this frame is drawn whole into the kept frame (but for a cover), so
            // the next ones can mend it
            int end = cover > 0 ? cover : frame.Count;
            DrawKept(frame, key, end, layers: true, clear);
            CopyTexture(last, width, height);
            frame.Play(end, frame.Count);
            return;
        }
        lastValid = false;
        DrawFrom(frame, KeepLayers(frame, key, clear), width, height, clear);
    }

    /// <summary>Draws the first <paramref name="end"/> calls of the frame whole into the kept frame's
    /// texture, over the kept layers where <paramref name="layers"/>.</summary>
    private void DrawKept(DrawList frame, (int, int, long) key, int end, bool layers, Color clear)
    {
        var (width, height, _) = key;
        int from = layers ? KeepLayers(frame, key, clear) : -1;
        EnsureTexture(ref last, width, height);
        lastUsed = frames;
        Raylib.BeginTextureMode(last);
        // (kept layers that reach over the cover are no use under it)
        DrawFrom(frame, from <= end ? from : -1, end, width, height, clear);
        Raylib.EndTextureMode();
        lastValid = true; lastFor = key;
        lastCalls.CopyFrom(frame, end);
    }

    /// <summary>A texture of the window's size not used for a while is let go (a fade, an animation over a
    /// still picture needed it); the next frame that needs it makes it again.</summary>
    private void LetGoIdle()
    {
        if (last.Id != 0 && frames - lastUsed > IdleFrames) { Raylib.UnloadRenderTexture(last); last = default; lastValid = false; }
        if (layer.Id != 0 && frames - layerUsed > IdleFrames) { Raylib.UnloadRenderTexture(layer); layer = default; keptValid = false; }
    }

    /// <summary>Grows the kept layers when the frame shares enough with the last one; the first call
    /// the kept layers do not hold (-1 when they do not begin the frame).</summary>
    private int KeepLayers(DrawList frame, (int, int, long) key, Color clear)
    {
        int n = frame.Count;
        var (width, height, _) = key;
        int start = -1;
        if (keptValid && keptFor == key && kept.Count <= n && DrawList.CommonPrefix(kept, frame) >= kept.Count) start = kept.Count;
        if (start >= 0) layerUsed = frames;
        int common = previousValid && previousFor == key ? DrawList.CommonPrefix(previous, frame) : 0;
        float window = (float)width * height;
        // keep more when the frame is wholly still, or when what is shared beyond the kept layers is worth a copy
        bool grow = common > Math.Max(start, 0) && (common == n || frame.AreaOf(Math.Max(start, 0), common) >= (start < 0 ? window : window / 2));
        if (grow)
        {
            EnsureTexture(ref layer, width, height);
            layerUsed = frames;
            Raylib.BeginTextureMode(layer);
            Raylib.ClearBackground(clear);
            frame.Play(0, common);
            Raylib.EndTextureMode();
            kept.CopyFrom(frame, common);
            keptValid = true; keptFor = key;
            start = common;
        }
        return start;
    }

    /// <summary>Draws the frame into the current frame buffer: the kept layers copied and the calls from
    /// <paramref name="start"/> on, or every call (start -1).</summary>
    private void DrawFrom(DrawList frame, int start, int width, int height, Color clear)
        => DrawFrom(frame, start, frame.Count, width, height, clear);

    /// <summary>The same, drawing the calls up to <paramref name="end"/>.</summary>
    private void DrawFrom(DrawList frame, int start, int end, int width, int height, Color clear)
    {
        if (start < 0) { DrawAll(frame, end, clear); return; }
        CopyTexture(layer, width, height);
        frame.Play(start, end);
        if (start == end) Copied++; else Partial++;
    }

    /// <summary>Mends the kept frame's texture where <see cref="dirty"/> says, with the first <paramref name="count"/>
    /// calls of the frame, which it then shows.</summary>
    private void Mend(DrawList frame, int count, int width, int height, Color clear)
    {
        EnsureTexture(ref last, width, height);
        lastUsed = frames;
        Raylib.BeginTextureMode(last);
        MendHere(frame, count, width, height, clear);
        Raylib.EndTextureMode();
        lastCalls.CopyFrom(frame, count);
        smallLately = KeepWholeFor;
        Mended++;
    }

    /// <summary>Draws the first <paramref name="count"/> calls of the frame again inside each rectangle of
    /// <see cref="dirty"/>, in the current frame buffer.</summary>
    private void MendHere(DrawList frame, int count, int width, int height, Color clear)
    {
        foreach (var box in dirty)
        {
            Raylib.BeginScissorMode(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
            Raylib.ClearBackground(clear);
            Raylib.EndScissorMode();
            frame.PlayWithin(box, count, width, height);
        }
    }

    /// <summary>A call touching this share of the window or more covers it (a flash shaking a little
    /// still does).</summary>
    private const double CoverShare = 0.9;

    /// <summary>Where a cover begins: the last call over the whole window (or nearly), when what is drawn
    /// after it is small; -1 when there is none.</summary>
    private static int CoverStart(DrawList frame, int width, int height)
    {
        double window = (double)width * height, after = 0;
        var items = frame.Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].Area >= CoverShare * window) return after <= MendShare * window ? i : -1;
            after += items[i].Area;
        }
        return -1;
    }

    /// <summary>The rectangles where the calls of one frame and the first <paramref name="nowCount"/> of
    /// another differ, gathered into few (in <see cref="dirty"/>); false when they cover too much of the
    /// window to mend.</summary>
    private bool FindChanges(DrawList before, DrawList now, int nowCount, int width, int height)
    {
        dirty.Clear();
        int p = DrawList.CommonPrefix(before, before.Count, now, nowCount);
        if (p == before.Count && p == nowCount) return true;
        int s = DrawList.CommonSuffix(before, before.Count, now, nowCount, p);
        int endBefore = before.Count - s, endNow = nowCount - s;
        // walk both lists together: calls that differ in place are changed, and a call found again a
        // little further on in either list means the ones skipped were added or taken away (text appearing)
        int i = p, j = p;
        while (i < endBefore || j < endNow)
        {
            if (i < endBefore && j < endNow && DrawList.Same(before, i, now, j)) { i++; j++; continue; }
            int added = -1, removed = -1;
            for (int k = 1; k <= Lookahead && (added < 0 && removed < 0); k++)
            {
                if (i < endBefore && j + k < endNow && DrawList.Same(before, i, now, j + k)) added = k;
                else if (j < endNow && i + k < endBefore && DrawList.Same(before, i + k, now, j)) removed = k;
            }
            if (added > 0) { for (int k = 0; k < added; k++) AddChange(DrawList.Bounds(now.Items[j + k], width, height)); j += added; }
            else if (removed > 0) { for (int k = 0; k < removed; k++) AddChange(DrawList.Bounds(before.Items[i + k], width, height)); i += removed; }
            else
            {
                if (i < endBefore) AddChange(DrawList.Bounds(before.Items[i++], width, height));
                if (j < endNow) AddChange(DrawList.Bounds(now.Items[j++], width, height));
            }
        }
        // many scattered changes are mended as one rectangle round them all
        if (dirty.Count > 16)
        {
            var all = dirty[0];
            foreach (var b in dirty) all = all.Union(b);
            dirty.Clear(); dirty.Add(all);
        }
        long area = 0;
        foreach (var b in dirty) area += b.Area;
        return area <= MendShare * width * height;
    }

    /// <summary>Adds a changed rectangle, merged with those it touches.</summary>
    private void AddChange(PixelBox box)
    {
        if (box.Empty) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            if (!dirty[i].Near(box, MendGap)) continue;
            box = box.Union(dirty[i]);
            dirty.RemoveAt(i);
            i = -1; // the grown rectangle may now touch others
        }
        dirty.Add(box);
    }

    /// <summary>The frame shown last was swapped to the screen: the back buffer no longer shows the kept frame.</summary>
    public void BackBufferSwapped() => backShowsLast = false;

    /// <summary>Forgets the kept layers (the next frame draws everything).</summary>
    public void Invalidate() { keptValid = false; previousValid = false; lastValid = false; backShowsLast = false; }

    private void DrawAll(DrawList frame, Color clear) => DrawAll(frame, frame.Count, clear);

    private void DrawAll(DrawList frame, int end, Color clear)
    {
        Raylib.ClearBackground(clear);
        frame.Play(0, end);
        Full++;
    }

    private DrawList Swap(ref DrawList frame, (int, int, long) key)
    {
        var old = previous;
        previous = frame;
        previousValid = true; previousFor = key;
        old.Clear();
        frame = old;
        return previous;
    }

    private static void EnsureTexture(ref RenderTexture2D texture, int w, int h)
    {
        if (texture.Id != 0 && texture.Texture.Width == w && texture.Texture.Height == h) return;
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = LoadColourTarget(w, h);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
    }

    /// <summary>A render texture of colour alone. raylib's own gives every target a depth buffer as
    /// well, which flat drawing never reads: the size of the colour once more, in memory the driver
    /// keeps (a software renderer keeps it in the game's own).</summary>
    public static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        // a driver that wants more than colour gets raylib's own target
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    private static void CopyTexture(RenderTexture2D texture, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // a render texture is stored bottom up
        Raylib.DrawTextureRec(texture.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        if (last.Id != 0) Raylib.UnloadRenderTexture(last);
        layer = default; last = default;
    }
}
