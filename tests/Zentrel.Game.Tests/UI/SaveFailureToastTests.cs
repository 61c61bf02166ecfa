/*
 * Makes saving fail and recover by blocking and unblocking the sandbox folder, and checks which
 * toasts the player sees.
 */
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.UI;

public sealed class SaveFailureToastTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world and save folder exist when
    /// Install is called.
    /// </summary>
    private readonly ToastRig rig = new();

    public SaveFailureToastTests() => SaveFailureToast.Install();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_player_is_told_when_progress_cannot_be_saved_once_however_often_it_fails_and_when_it_is_saved_again()
    {
        _ = SaveManager.Data;
        Assert.True(SaveManager.Save("coins"));
        rig.Run(0.1f);
        Assert.Empty(rig.Shown);

        rig.Sandbox.Block();
        Assert.False(SaveManager.Save("coins"));
        rig.Run(0.3f);
        Assert.False(SaveManager.Save("level_progress"));
        rig.Run(0.3f);
        Assert.Equal([SaveFailureToast.TextFailed], rig.Shown);

        rig.Sandbox.Unblock();
        Assert.True(SaveManager.Save("coins"));
        rig.Run(0.3f);
        // Less than a second after the failure toast, only this text is shown, so it replaces the
        // failure.
        Assert.Equal([SaveFailureToast.TextSavedAgain], rig.Shown);
    }
}
