using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Meta;

/// <summary>
/// Tells the player when their progress could not be written (a full disk, a folder that cannot be written), and
/// again once a later save gets through. The save itself keeps the change in memory and tries at every next save.
/// </summary>
public static class SaveFailureToast
{
    public const string MergeKey = "save_failed";
    public const string TextFailed = "Progress could not be saved. The game will keep trying.";
    public const string TextSavedAgain = "Progress saved";

    private static readonly Func<long, string> Failed = static _ => TextFailed;
    private static bool installed;
    private static bool failing;

    /// <summary>Subscribes once; later calls do nothing.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        SaveManager.SaveFailed += OnFailed;
        SaveManager.Saved += OnSaved;
    }

    internal static void ResetForTests()
    {
        SaveManager.SaveFailed -= OnFailed;
        SaveManager.Saved -= OnSaved;
        installed = false;
        failing = false;
    }

    private static void OnFailed(string message)
    {
        failing = true;
        // Failures close together (a retry at every save) keep one toast up rather than a queue of them.
        Toast.Show(null, new ToastOptions
        {
            // Low on the screen, clear of the popups' titles and the coin toast in the middle.
            anchor = ToastAnchor.Bottom,
            mergeKey = MergeKey,
            mergeValue = 1,
            mergeText = Failed,
            holdSeconds = 3f,
            priority = 10,
        });
    }

    private static void OnSaved(string reason)
    {
        if (!failing)
        {
            return;
        }
        failing = false;
        Toast.ClearByKey(MergeKey);
        Toast.Show(TextSavedAgain, new ToastOptions { anchor = ToastAnchor.Bottom });
    }
}
