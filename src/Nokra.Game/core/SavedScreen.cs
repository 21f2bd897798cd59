using Nokra.Engine.Storage;

namespace Nokra.Game.Core;

/// <summary>The adventure screen kept for resuming: the snapshot and the two values written beside it.</summary>
public static class SavedScreen
{
    /// <summary>Forgets the saved screen, so the game scene starts at its opening: the snapshot with
    /// the character window's visibility and the music's loop, and the story's history of the life
    /// that ends, in one commit.</summary>
    public static void Delete()
    {
        var save = SaveStore.Current;
        StoreJournal.Current.Run(() =>
        {
            save.Delete(SaveKeys.NowKey);
            save.Delete(SaveKeys.CharaHiddenKey);
            save.Delete(SaveKeys.MusicLoopKey);
            StoryHistory.Clear();
        });
    }
}
