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
    public static int CommonPrefix(DrawList a, DrawList b)
    {
        var x = MemoryMarshal.AsBytes(a.Items);
        var y = MemoryMarshal.AsBytes(b.Items);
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
/// </summary>
public sealed class FrameKeeper : IDisposable
{
    private RenderTexture2D layer;
    private readonly DrawList kept = new();
    private DrawList previous = new();
    private bool keptValid, previousValid;
    private (int w, int h, long generation) keptFor, previousFor;

    /// <summary>Off: every frame draws every call (NOKRA_FULL_REDRAW=1, to compare pictures).</summary>
    public bool Enabled { get; init; } = true;
    public long Full { get; private set; }
    public long Partial { get; private set; }
    public long Copied { get; private set; }
    /// <summary>Frames the window left as they were, their drawing the same as the last one shown.</summary>
    public long Skipped { get; set; }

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
        int n = frame.Count;
        if (!Enabled || width <= 0 || height <= 0)
        {
            DrawAll(frame, clear);
            return Swap(ref frame, key);
        }
        int start = -1;
        if (keptValid && keptFor == key && kept.Count <= n && DrawList.CommonPrefix(kept, frame) >= kept.Count) start = kept.Count;
        int common = previousValid && previousFor == key ? DrawList.CommonPrefix(previous, frame) : 0;
        float window = (float)width * height;
        // keep more when the frame is wholly still, or when what is shared beyond the kept layers is worth a copy
        bool grow = common > Math.Max(start, 0) && (common == n || frame.AreaOf(Math.Max(start, 0), common) >= (start < 0 ? window : window / 2));
        if (grow)
        {
            EnsureLayer(width, height);
            Raylib.BeginTextureMode(layer);
            Raylib.ClearBackground(clear);
            frame.Play(0, common);
            Raylib.EndTextureMode();
            kept.CopyFrom(frame, common);
            keptValid = true; keptFor = key;
            start = common;
        }
        if (start >= 0)
        {
            CopyLayer(width, height);
            frame.Play(start, n);
            if (start == n) Copied++; else Partial++;
        }
        else
        {
            DrawAll(frame, clear);
        }
        return Swap(ref frame, key);
    }

    /// <summary>Forgets the kept layers (the next frame draws everything).</summary>
    public void Invalidate() { keptValid = false; previousValid = false; }

    private void DrawAll(DrawList frame, Color clear)
    {
        Raylib.ClearBackground(clear);
        frame.Play(0, frame.Count);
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

    private void EnsureLayer(int w, int h)
    {
        if (layer.Id != 0 && layer.Texture.Width == w && layer.Texture.Height == h) return;
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        layer = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(layer.Texture, TextureFilter.Point);
    }

    private void CopyLayer(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // a render texture is stored bottom up
        Raylib.DrawTextureRec(layer.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        layer = default;
    }
}
