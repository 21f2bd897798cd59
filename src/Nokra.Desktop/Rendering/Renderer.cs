using System.Numerics;
using System.Runtime.CompilerServices;
using Nokra.Desktop.Fonts;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using UColor = Nokra.Engine.Ui.Color;
using UImage = Nokra.Engine.Ui.Image;

namespace Nokra.Desktop.Rendering;

/// <summary>
/// Draws the node tree each frame, in order (parents, then children, later siblings on top), then the
/// screen overlays. Everything is drawn straight in window pixels: pictures are stretched from their
/// own resolution, and text is rasterised at the size it appears on screen, so it stays sharp in a
/// small window and in full screen alike.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly GlyphCache glyphs;
    private readonly FontMeasurer measure;
    private readonly Texture2D white;
    private readonly ConditionalWeakTable<Label, LayoutEntry> layouts = new();
    private (int x, int y, int w, int h)? scissor;
    private DrawList frame = new();
    private readonly FrameKeeper keeper = new() { Enabled = Environment.GetEnvironmentVariable("NOKRA_FULL_REDRAW") != "1" };
    private Letterbox box;
    private Matrix3x2 screen;

    private sealed class LayoutEntry
    {
        public string Text = "";
        public string? Whole;
        public float FontSize, Width;
        public bool Rich, Wrap;
        public List<LaidOutLine> Lines = new();
        public (string, float, System.Numerics.Vector2, bool, bool, float)? FitKey;
    }

    public Renderer(TextureCache textures, GlyphCache glyphs)
    {
        this.textures = textures;
        this.glyphs = glyphs;
        measure = new FontMeasurer(glyphs.Font);
        var img = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public FontMeasurer Measurer => measure;

    /// <summary>Draws one frame of the world into the current frame buffer.</summary>
    public void Draw(World world, Letterbox letterbox)
    {
        Compose(world, letterbox);
        Show();
    }

    /// <summary>Off (NOKRA_FULL_REDRAW=1): every frame is drawn call by call and shown, to compare pictures.</summary>
    public bool KeepsFrames => keeper.Enabled;

    /// <summary>On when the window's back buffer keeps the picture shown between frames (see <see cref="WindowPresenter"/>).</summary>
    public bool BackBufferKept { get => keeper.BackBufferKept; set => keeper.BackBufferKept = value; }

    /// <summary>The window rectangles the frame shown last changed; null: the whole window.</summary>
    public IReadOnlyList<PixelBox>? Shown => keeper.Shown;

    /// <summary>The frame shown last was swapped to the screen: the back buffer holds nothing useful.</summary>
    public void BackBufferSwapped() => keeper.BackBufferSwapped();

    /// <summary>Works out what one frame of the world draws, without drawing it: true when that differs
    /// from the frame shown last (or the window's size or the textures changed since).</summary>
    public bool Compose(World world, Letterbox letterbox)
    {
        box = letterbox;
        screen = letterbox.CanvasToScreen;
        glyphs.Frame++;
        frame.Clear();
        scissor = null;
        order.Clear();
        UiTree.FillDrawOrder(world, order);
        var (cover, coverRect) = LastCover();
        for (int i = 0; i < order.Count; i++)
        {
            var item = order[i];
            var n = item.Node;
            if (!n.ActiveInHierarchy || item.Alpha <= 0.001f) continue;
            if (i < cover && HiddenUnder(item, coverRect)) continue;
            SetClip(item.Clip);
            var img = n.Get<UImage>();
            var label = n.Get<Label>();
            var placed = n.WorldMatrix;
            UColor imageColour = img?.color ?? default, textColour = label?.color ?? default;
            if (n.Get<SteppedLook>() is { Enabled: true, StepsPerSecond: > 0 } stepped)
            {
                // drawn as it stood at the step's start: under its parents as they stand now
                var shot = steps.GetOrCreateValue(n);
                long step = stepped.StepAt(world.Clock.Time);
                if (!shot.Taken || shot.Step != step || shot.Sprite != img?.sprite || shot.Said != label?.text)
                {
                    shot.Taken = true; shot.Step = step; shot.Sprite = img?.sprite; shot.Said = label?.text;
                    shot.Local = n.LocalMatrix; shot.Image = imageColour; shot.Text = textColour;
                }
                placed = n.Parent == null ? shot.Local : shot.Local * n.Parent.WorldMatrix;
                if (stepped.Colours) { imageColour = shot.Image; textColour = shot.Text; }
            }
            if (img is { Enabled: true }) DrawImage(n, img, item.Alpha, placed, imageColour);
            if (label is { Enabled: true }) DrawLabel(n, label, item.Alpha, placed, textColour);
        }
        SetClip(null);
        foreach (var o in world.Overlays.ToList())
            if (o.visible) DrawOverlay(o);
        return keeper.Differs(frame, box.WindowWidth, box.WindowHeight, textures.Generation + glyphs.Generation);
    }

    /// <summary>Draws the frame composed last into the current frame buffer.</summary>
    public void Show()
    {
        // what the frame asks is drawn now, over the layers kept from the frames before where it begins with them
        keeper.Present(ref frame, box.WindowWidth, box.WindowHeight, textures.Generation + glyphs.Generation, RColor.Black);
        EndFrame();
    }

    /// <summary>Leaves the frame composed last undrawn: the window still shows the same picture.</summary>
    public void Skip()
    {
        frame.Clear();
        keeper.Unchanged();
        EndFrame();
    }

    private void EndFrame()
    {
        glyphs.DropUnused(300);
        textures.EndFrame();
        if (glyphs.Frame == 2) textures.ForgetEarly();
    }

    /// <summary>What a node with a stepped look showed at its last step.</summary>
    private sealed class StepShot
    {
        public bool Taken;
        public long Step;
        public Matrix3x2 Local;
        public UColor Image, Text;
        public string? Sprite, Said;
    }

    private readonly ConditionalWeakTable<Node, StepShot> steps = new();

    // ---- what an opaque picture over the whole screen hides ----

    private readonly List<DrawItem> order = new();

    /// <summary>The last node in drawing order that paints every pixel of the canvas with full opacity
    /// (a plain opaque fill or a picture without a see-through pixel, straight, unclipped, not faded),
    /// and the window rectangle it covers; (-1, _) when there is none.</summary>
    private (int index, Rectangle rect) LastCover()
    {
        var canvas = ScreenRect(screen, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height));
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var item = order[i];
            var n = item.Node;
            if (item.Alpha < 1 || item.Clip != null || !n.ActiveInHierarchy) continue;
            var img = n.Get<UImage>();
            if (img is not { Enabled: true } || n.Get<Button>() is { Enabled: true }) continue;
            if (img.nativeSize || img.preserveAspect || img.outline != null) continue;
            if (img.type == ImageType.Filled && img.fillAmount < 1) continue;
            if (ToRay(img.color).A != 255) continue;
            if (img.sprite == null ? img.cornerRadius > 0 : textures.Get(img.sprite) is not { } t || !textures.IsOpaque(t)) continue;
            var m = n.WorldMatrix * screen;
            if (!IsAxisAligned(m)) continue;
            var (min, max) = n.LocalRect;
            var r = ScreenRect(m, min, max);
            if (Contains(r, canvas)) return (i, r);
        }
        return (-1, default);
    }

    /// <summary>Whether everything a node drawn before the cover could paint lies inside the cover. Text
    /// may spill out of its box and a picture at its own size has no box: those are always drawn.</summary>
    private bool HiddenUnder(DrawItem item, Rectangle cover)
    {
        var n = item.Node;
        if (n.Get<Label>() is { Enabled: true }) return false;
        var img = n.Get<UImage>();
        if (img is { Enabled: true, nativeSize: true }) return false;
        var (min, max) = n.LocalRect;
        if (img is { Enabled: true } && (max.X <= min.X || max.Y <= min.Y)) return false; // a missing picture's stand-in has a size of its own
        var m = n.WorldMatrix * screen;
        Vector2 a = Vector2.Transform(min, m), b = Vector2.Transform(new Vector2(max.X, min.Y), m),
                c = Vector2.Transform(max, m), d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // an outline is drawn half outside the box
        float margin = img is { Enabled: true, outline: not null } ? Math.Max(1, MathF.Round(2 * box.Scale)) + 1 : 0;
        // only what falls inside the window can be seen
        lo = Vector2.Max(lo - new Vector2(margin), Vector2.Zero);
        hi = Vector2.Min(hi + new Vector2(margin), new Vector2(box.WindowWidth, box.WindowHeight));
        if (hi.X <= lo.X || hi.Y <= lo.Y) return true;
        return Contains(cover, new Rectangle(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y));
    }

    private static bool Contains(Rectangle outer, Rectangle inner)
        => inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    // ---- clipping ----

    private void SetClip((Vector2 min, Vector2 max)? clip)
    {
        (int, int, int, int)? want = null;
        if (clip is { } c)
        {
            var a = Vector2.Transform(c.min, screen);
            var b = Vector2.Transform(c.max, screen);
            int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
            want = (x, y, Math.Max(0, (int)MathF.Ceiling(b.X) - x), Math.Max(0, (int)MathF.Ceiling(b.Y) - y));
        }
        scissor = want;
    }

    // ---- pictures ----

    private void DrawImage(Node n, UImage img, float groupAlpha, Matrix3x2 placed, UColor colour)
    {
        var tint = colour;
        string? sprite = img.sprite;
        var button = n.Get<Button>();
        if (button is { Enabled: true })
        {
            var look = button.Look;
            tint = Multiply(tint, look switch
            {
                ButtonLook.Highlighted => button.highlightedColor,
                ButtonLook.Pressed => button.pressedColor,
                ButtonLook.Disabled => button.disabledColor,
                _ => button.normalColor,
            });
            sprite = look switch
            {
                ButtonLook.Highlighted => button.highlightedSprite,
                ButtonLook.Pressed => button.pressedSprite,
                ButtonLook.Disabled => button.disabledSprite,
                _ => button.normalSprite,
            } ?? sprite;
        }
        tint = tint with { a = tint.a * groupAlpha };
        if (tint.a <= 0.001f) return;

        var m = placed * screen;
        var (min, max) = n.LocalRect;

        if (sprite == null)
        {
            DrawPlain(m, min, max, tint, img.cornerRadius, img.fillAmount, img.type == ImageType.Filled ? img.fillMethod : null);
            if (img.outline is { } o) DrawFrame(m, min, max, o with { a = o.a * groupAlpha }, img.cornerRadius);
            return;
        }

        var tex = textures.Get(sprite);
        if (tex is not { } t)
        {
            DrawMissing(m, min, max, sprite, tint.a);
            return;
        }
        var texSize = new Vector2(t.Width, t.Height);
        if (img.nativeSize) { min = -texSize * n.Pivot; max = texSize * (Vector2.One - n.Pivot); }
        else if (img.preserveAspect && texSize.X > 0 && texSize.Y > 0)
        {
            var size = max - min;
            var f = Math.Min(size.X / texSize.X, size.Y / texSize.Y);
            var fitted = texSize * f;
            var centre = (min + max) / 2;
            min = centre - fitted / 2; max = centre + fitted / 2;
        }
        DrawFilled(t.Id, m, min, max, Vector2.Zero, Vector2.One, ToRay(tint), img.type == ImageType.Filled ? img.fillMethod : null, img.fillAmount);
        if (img.outline is { } ol) DrawFrame(m, min, max, ol with { a = ol.a * groupAlpha }, 0);
    }

    private void DrawPlain(Matrix3x2 m, Vector2 min, Vector2 max, UColor tint, float radius, float fill, FillMethod? method)
    {
        if (radius > 0 && method == null && IsAxisAligned(m))
        {
            var r = ScreenRect(m, min, max);
            var roundness = Math.Clamp(2 * radius * box.Scale / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);
            Rect(DrawOp.Rounded, r, roundness, 0, ToRay(tint));
            return;
        }
        DrawFilled(white.Id, m, min, max, Vector2.Zero, Vector2.One, ToRay(tint), method, fill);
    }

    private void DrawFrame(Matrix3x2 m, Vector2 min, Vector2 max, UColor colour, float radius)
    {
        var c = ToRay(colour);
        float thick = Math.Max(1, MathF.Round(2 * box.Scale));
        if (IsAxisAligned(m))
        {
            var r = ScreenRect(m, min, max);
            if (radius > 0)
                Rect(DrawOp.RoundedLines, r, Math.Clamp(2 * radius * box.Scale / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1), thick, c);
            else Rect(DrawOp.Lines, r, 0, thick, c);
            return;
        }
        Span<Vector2> p = stackalloc Vector2[] { new(min.X, min.Y), new(max.X, min.Y), new(max.X, max.Y), new(min.X, max.Y) };
        for (int i = 0; i < 4; i++)
        {
            Vector2 from = Vector2.Transform(p[i], m), to = Vector2.Transform(p[(i + 1) % 4], m);
            Add(new DrawCommand { Op = DrawOp.Line, Min = from, Max = to, B = thick, Color = c,
                                  Area = AreaOf(Matrix3x2.Identity, Vector2.Min(from, to) - new Vector2(thick), Vector2.Max(from, to) + new Vector2(thick)) });
        }
    }

    /// <summary>A stand-in for a picture the content lacks: a neutral framed box with the picture's name.</summary>
    private void DrawMissing(Matrix3x2 m, Vector2 min, Vector2 max, string name, float alpha)
    {
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) { size = new Vector2(160, 90); min = -size / 2; max = size / 2; }
        DrawFilled(white.Id, m, min, max, Vector2.Zero, Vector2.One, ToRay(new UColor(0.42f, 0.43f, 0.47f, 0.85f * alpha)), null, 1);
        DrawFrame(m, min, max, new UColor(0.82f, 0.82f, 0.86f, alpha), 0);
        var fontSize = Math.Clamp(Math.Min(size.Y / 4, size.X / Math.Max(4, name.Length * 0.6f)), 8, 22);
        var lines = TextLayout.Layout(name, fontSize, size.X - 8, measure, richText: false);
        DrawLines(m, lines, fontSize, 1, min + new Vector2(4, 0), max - new Vector2(4, 0), TextAnchor.MiddleCenter,
            new UColor(0.95f, 0.95f, 0.97f, alpha), null, 1);
    }

    /// <summary>Draws the part of a textured rectangle that its fill amount shows.</summary>
    private void DrawFilled(uint tex, Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, RColor c, FillMethod? method, float fill)
    {
        fill = Math.Clamp(fill, 0, 1);
        if (method == null || fill >= 1) { Quad(tex, m, min, max, uvMin, uvMax, c); return; }
        if (fill <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                Quad(tex, m, min, new Vector2(min.X + (max.X - min.X) * fill, max.Y), uvMin, new Vector2(uvMin.X + (uvMax.X - uvMin.X) * fill, uvMax.Y), c);
                break;
            case FillMethod.Vertical:
                Quad(tex, m, new Vector2(min.X, max.Y - (max.Y - min.Y) * fill), max, new Vector2(uvMin.X, uvMax.Y - (uvMax.Y - uvMin.Y) * fill), uvMax, c);
                break;
            case FillMethod.Radial360:
                Radial(tex, m, min, max, c, fill);
                break;
        }
    }

    /// <summary>A clockwise sweep from the top, as a fan of thin triangles clipped to the rectangle.</summary>
    private void Radial(uint tex, Matrix3x2 m, Vector2 min, Vector2 max, RColor c, float fill)
        => Add(new DrawCommand { Op = DrawOp.Radial, Texture = tex, M = m, Min = min, Max = max, Color = c, A = fill, Area = AreaOf(m, min, max) });

    private void Quad(uint tex, Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, RColor c)
        => Add(new DrawCommand { Op = DrawOp.Quad, Texture = tex, M = m, Min = min, Max = max, UvMin = uvMin, UvMax = uvMax, Color = c, Area = AreaOf(m, min, max) });

    private void Add(DrawCommand c)
    {
        if (scissor is { } r) { c.Clipped = true; c.ClipX = r.x; c.ClipY = r.y; c.ClipW = r.w; c.ClipH = r.h; }
        frame.Add(c);
    }

    /// <summary>The window pixels a drawn rectangle can touch (its bounding box, inside the window).</summary>
    private float AreaOf(Matrix3x2 m, Vector2 min, Vector2 max)
    {
        Vector2 a = Vector2.Transform(min, m), b = Vector2.Transform(new Vector2(max.X, min.Y), m),
                c = Vector2.Transform(max, m), d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var lo = Vector2.Max(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Zero);
        var hi = Vector2.Min(Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)), new Vector2(box.WindowWidth, box.WindowHeight));
        return hi.X > lo.X && hi.Y > lo.Y ? (hi.X - lo.X) * (hi.Y - lo.Y) : 0;
    }

    private void Rect(DrawOp op, Rectangle r, float a, float b, RColor c)
        => Add(new DrawCommand { Op = op, Min = new Vector2(r.X, r.Y), Max = new Vector2(r.X + r.Width, r.Y + r.Height), A = a, B = b, Color = c,
                                 Area = AreaOf(Matrix3x2.Identity, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height)) });

    // ---- text ----

    private void DrawLabel(Node n, Label label, float groupAlpha, Matrix3x2 placed, UColor textColour)
    {
        if (label.text.Length == 0) return;
        var colour = textColour with { a = textColour.a * groupAlpha };
        if (colour.a <= 0.001f) return;
        var (min, max) = n.LocalRect;
        var size = max - min;
        float? width = label.wrap && size.X > 0 ? size.X : null;
        var fontSize = label.fontSize;
        List<LaidOutLine> lines;
        if (label.bestFit && size.Y > 0) (fontSize, lines) = Fitted(label, size, width);
        else lines = LayoutOf(label, fontSize, width);
        DrawLines(placed * screen, lines, fontSize, label.lineSpacing, min, max, label.alignment, colour, label.outlineColor, groupAlpha, label.darkTagOutline);
    }

    /// <summary>A best-fit label: the largest size, down to half its own, at which the text fits its
    /// rectangle (worked out once per text and rectangle, not every frame).</summary>
    private (float size, List<LaidOutLine> lines) Fitted(Label label, System.Numerics.Vector2 box, float? width)
    {
        var e = layouts.GetOrCreateValue(label);
        var key = (label.text, label.fontSize, box, label.wrap, label.richText, label.lineSpacing);
        if (e.FitKey is { } k && k.Equals(key) && e.Lines.Count > 0) return (e.FontSize, e.Lines);
        var (fontSize, lines) = TextLayout.Fit(label.text, label.fontSize, box.X, box.Y, label.wrap,
            measure.LineHeight(1) * label.lineSpacing, measure, label.richText);
        e.Text = label.text; e.FontSize = fontSize; e.Width = width ?? -1; e.Rich = label.richText; e.Wrap = label.wrap;
        e.Lines = lines;
        e.FitKey = key;
        return (fontSize, lines);
    }

    private List<LaidOutLine> LayoutOf(Label label, float fontSize, float? width)
    {
        var e = layouts.GetOrCreateValue(label);
        var w = width ?? -1;
        if (e.Text != label.text || e.Whole != label.layoutText || e.FontSize != fontSize || e.Width != w || e.Rich != label.richText || e.Wrap != label.wrap || e.Lines.Count == 0)
        {
            e.Text = label.text; e.Whole = label.layoutText; e.FontSize = fontSize; e.Width = w; e.Rich = label.richText; e.Wrap = label.wrap;
            e.Lines = TextLayout.LayoutRevealed(label.text, label.layoutText, fontSize, width, measure, label.richText);
        }
        return e.Lines;
    }

    private void DrawLines(Matrix3x2 m, List<LaidOutLine> lines, float fontSize, float lineSpacing, Vector2 min, Vector2 max,
        TextAnchor anchor, UColor colour, UColor? outline, float groupAlpha, UColor? darkTagOutline = null)
    {
        var font = glyphs.Font;
        float pxPerUnit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        if (pxPerUnit <= 1e-4f) return;
        float glyphHeight = fontSize * font.HeightPerEm;
        int pixelSize = (int)MathF.Round(glyphHeight * pxPerUnit);
        if (pixelSize < 2) return;
        // text scaled or turned by its node (an animation) is drawn from the nearest of a few sizes
        bool scaled = !IsAxisAligned(m) || MathF.Abs(pxPerUnit / box.Scale - 1) > 0.005f;
        var atlas = glyphs.At(pixelSize, scaled);
        float atlasPxPerUnit = atlas.PixelSize / glyphHeight;

        EnsureGlyphs(atlas, lines);

        float lineHeight = measure.LineHeight(fontSize) * lineSpacing;
        float halfLeading = (lineHeight - glyphHeight) / 2;
        float total = lines.Count * lineHeight;
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (min.Y + max.Y - total) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => max.Y - total,
            _ => min.Y,
        };
        bool aligned = IsAxisAligned(m) && MathF.Abs(pxPerUnit - atlasPxPerUnit) / atlasPxPerUnit < 0.02f;
        int outlinePx = Math.Max(1, (int)MathF.Round(pxPerUnit));

        for (int pass = outline == null && darkTagOutline == null ? 1 : 0; pass < 2; pass++)
        {
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                float left = anchor switch
                {
                    TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (min.X + max.X - line.Width) / 2,
                    TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => max.X - line.Width,
                    _ => min.X,
                };
                float y = top + li * lineHeight + halfLeading;
                foreach (var ch in line.Chars)
                {
                    if (!atlas.TryGet(ch.CodePoint, out var g) || g.Empty) continue;
                    UColor col;
                    if (pass == 0)
                    {
                        // a dark tag's letters carry the pale edge, the others the label's own outline (or none)
                        if (Label.OutlineOf(ch.Color, outline, darkTagOutline) is not { } edge) continue;
                        col = edge with { a = edge.a * groupAlpha };
                    }
                    else col = ch.Color is { } tagged ? tagged with { a = tagged.a * colour.a } : colour;
                    if (col.a <= 0.001f) continue;
                    var tex = atlas.Pages[g.Page];
                    var uvMin = new Vector2(g.Source.X / tex.Width, g.Source.Y / tex.Height);
                    var uvMax = new Vector2((g.Source.X + g.Source.Width) / tex.Width, (g.Source.Y + g.Source.Height) / tex.Height);
                    var local = new Vector2(left + ch.X + g.OffsetX / atlasPxPerUnit, y + g.OffsetY / atlasPxPerUnit);
                    var rc = ToRay(col);
                    if (aligned)
                    {
                        // one atlas pixel on one screen pixel: sharp
                        var s = Vector2.Transform(local, m);
                        s = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
                        var ident = Matrix3x2.Identity;
                        if (pass == 0)
                        {
                            for (int dx = -1; dx <= 1; dx++)
                                for (int dy = -1; dy <= 1; dy++)
                                    if (dx != 0 || dy != 0)
                                    {
                                        var o = s + new Vector2(dx, dy) * outlinePx;
                                        Quad(tex.Id, ident, o, o + new Vector2(g.Source.Width, g.Source.Height), uvMin, uvMax, rc);
                                    }
                        }
                        else Quad(tex.Id, ident, s, s + new Vector2(g.Source.Width, g.Source.Height), uvMin, uvMax, rc);
                    }
                    else
                    {
                        var sizeLocal = new Vector2(g.Source.Width, g.Source.Height) / atlasPxPerUnit;
                        if (pass == 0)
                        {
                            float d = outlinePx / pxPerUnit;
                            for (int dx = -1; dx <= 1; dx++)
                                for (int dy = -1; dy <= 1; dy++)
                                    if (dx != 0 || dy != 0)
                                    {
                                        var o = local + new Vector2(dx, dy) * d;
                                        Quad(tex.Id, m, o, o + sizeLocal, uvMin, uvMax, rc);
                                    }
                        }
                        else Quad(tex.Id, m, local, local + sizeLocal, uvMin, uvMax, rc);
                    }
                }
            }
        }
    }

    private readonly List<int> wanted = new();

    private void EnsureGlyphs(GlyphAtlas atlas, List<LaidOutLine> lines)
    {
        wanted.Clear();
        foreach (var l in lines)
            foreach (var c in l.Chars)
                if (!atlas.TryGet(c.CodePoint, out _)) wanted.Add(c.CodePoint);
        if (wanted.Count == 0) return;
        atlas.Ensure(wanted);
        foreach (var cp in wanted)
            if (cp > ' ' && cp != '\u3000' && !glyphs.Font.HasGlyph(cp)) glyphs.ReportMissing(cp);
    }

    // ---- overlays ----

    private void DrawOverlay(ScreenOverlay o)
    {
        var c = ToRay(o.color);
        if (c.A == 0) return;
        var full = Matrix3x2.Identity;
        var size = new Vector2(box.WindowWidth, box.WindowHeight);
        if (o.texture != null && textures.Get(o.texture) is { } t)
            Quad(t.Id, full, Vector2.Zero, size, Vector2.Zero, Vector2.One, c);
        else
            Quad(white.Id, full, Vector2.Zero, size, Vector2.Zero, Vector2.One, c);
    }

    // ---- helpers ----

    private static bool IsAxisAligned(Matrix3x2 m) => m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 > 0;

    private static Rectangle ScreenRect(Matrix3x2 m, Vector2 min, Vector2 max)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static UColor Multiply(UColor a, UColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public static RColor ToRay(UColor c)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(white);
        keeper.Dispose();
    }

    /// <summary>Frames drawn in full, drawn over kept layers, copied whole from them, mended where they
    /// changed (some of them under a cover drawn over the mended frame), and not drawn at all (the
    /// picture on screen was already theirs).</summary>
    public (long full, long partial, long copied, long mended, long covered, long skipped) FrameCounts
        => (keeper.Full, keeper.Partial, keeper.Copied, keeper.Mended, keeper.Covered, keeper.Skipped);
}
