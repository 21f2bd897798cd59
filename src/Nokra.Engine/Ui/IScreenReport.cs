namespace Nokra.Engine.Ui;

/// <summary>A screen part that reports its own lines to the script runner's <c>screen</c>
/// (the character window's numbers, say), in a form that stays stable.</summary>
public interface IScreenReport
{
    IEnumerable<string> ScreenLines();
}
