using System.Runtime.CompilerServices;
using Nokra.Desktop.Fonts;
using Nokra.Desktop.Interaction;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Desktop.Rendering;

/// <summary>
/// Gets the first frame out sooner: while the window and its graphics start (a good part of the
/// start-up), this lays out the first scene's texts once and compiles the drawing code, so the first
/// frame does not wait for either. It only reads the node tree; the game thread waits for it.
/// </summary>
public static class Prewarm
{
    public static void Run(World world, FontMeasurer measure)
    {
        try
        {
            foreach (var item in UiTree.DrawOrder(world))
            {
                var label = item.Node.Get<Label>();
                if (label == null || label.text.Length == 0) continue;
                float? width = label.wrap && item.Node.Size.X > 0 ? item.Node.Size.X : null;
                TextLayout.Layout(label.text, label.fontSize, width, measure, label.richText);
            }
            foreach (var type in new[] { typeof(Renderer), typeof(GlyphAtlas), typeof(GlyphCache), typeof(TextureCache), typeof(PointerRouter), typeof(DesktopWindow) })
                foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
                                                  | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
                }
        }
        catch (InvalidOperationException)
        {
            // a scene that changed its tree while we read it: nothing lost, the first frame lays it out
        }
    }
}
