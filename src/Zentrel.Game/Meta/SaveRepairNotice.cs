using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Meta;

/// <summary>
/// Tells the player, once at start-up, that their save file was damaged and what became of it. The damaged file
/// itself is kept beside the save (".corrupt"), so nothing the player had is gone for good.
/// </summary>
public static class SaveRepairNotice
{
    public const string MergeKey = "save_repaired";
    public const string TextRepaired = "Part of your saved progress could not be read and was reset. A copy of the old file was kept.";
    public const string TextLostLatest = "Your latest save could not be read, so the one before it was loaded. A copy was kept.";
    public const string TextLostAll = "Your saved progress could not be read, so a new game was started. A copy was kept.";

    /// <summary>The message for the last load, or null when the save read cleanly.</summary>
    public static string? Text => SaveManager.LoadOutcome switch
    {
        SaveLoadOutcome.Repaired => TextRepaired,
        SaveLoadOutcome.LostLatest => TextLostLatest,
        SaveLoadOutcome.LostAll => TextLostAll,
        _ => null,
    };

    /// <summary>Shows the message of the last load, if it has one.</summary>
    public static void Show()
    {
        if (Text is not { } text)
        {
            return;
        }
        Toast.Show(text, new ToastOptions
        {
            anchor = ToastAnchor.Top,
            mergeKey = MergeKey,
            holdSeconds = 5f,
            maxLines = 4,
            priority = 10,
            // The first scene loads right after start-up, and a cloud copy may reload it once more.
            persistAcrossScenes = true,
        });
    }
}
