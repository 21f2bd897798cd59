using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>A screen that the back key closes: its name, whether it is open now, and how it closes
/// (as its own close button would).</summary>
public record BackRow(string Screen, Func<bool> IsOpen, Action Close);

/// <summary>
/// The back key of a scene (Esc on a desktop; a phone's back button): one table for the whole scene.
/// When the key is pressed, the first row whose screen is open, in the table's order (the screens on
/// top come first), closes; with none open, the scene's own answer runs (the story asks whether to
/// quit); while the scene ignores the key (a battle), nothing happens. Screens add their rows as they
/// are built.
/// </summary>
public sealed class BackKeyTable : Behaviour
{
    public const string NodeName = "BackKey";

    public List<BackRow> Rows { get; } = new();
    /// <summary>While this answers true the key does nothing.</summary>
    public Func<bool>? Ignores { get; set; }
    /// <summary>What the key does when no row's screen is open (nothing by default).</summary>
    public Action? WhenNothingIsOpen { get; set; }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Press();
    }

    /// <summary>What one press of the key does; the name of the screen it closed, or null.</summary>
    public string? Press()
    {
        if (Ignores?.Invoke() == true) return null;
        foreach (var row in Rows)
        {
            if (!row.IsOpen()) continue;
            row.Close();
            return row.Screen;
        }
        WhenNothingIsOpen?.Invoke();
        return null;
    }

    /// <summary>The table of the world's scene, made on first use.</summary>
    public static BackKeyTable For(World world)
        => world.FindIncludingInactive(NodeName)?.Get<BackKeyTable>() ?? world.CreateRoot(NodeName).Add<BackKeyTable>();
}
