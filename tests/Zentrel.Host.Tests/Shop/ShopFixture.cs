using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Host.Tests.Bridge;

namespace Zentrel.Host.Tests.Shop;

/// <summary>
/// The online services over a private data folder and a headless world, with the account signed in as "acct-1"
/// unless a test says otherwise. Toasts and saves are recorded as the player and the disk would see them.
/// </summary>
public class ShopFixture : BridgeFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-online-" + Guid.NewGuid().ToString("N"));

    public ShopFixture(bool signedIn = true)
    {
        Directory.CreateDirectory(folder);
        Storage.DataDirectorySetting = folder;
        SaveManager.Saved += reason => Saves.Add(reason);
        if (signedIn)
        {
            SdkAccount.SetReady("acct-1", "Ana");
        }
    }

    public string Folder => folder;

    public List<string> Saves { get; } = new();

    public SaveData Data => SaveManager.Data;

    /// <summary>The toasts on screen or waiting (a keyed toast shows its latest text).</summary>
    public IReadOnlyList<string> Toasts => ToastProbe.Texts;

    /// <summary>Puts the folder out of reach, so every write fails.</summary>
    public void BlockDisk()
    {
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
    }

    public override void Dispose()
    {
        base.Dispose();
        if (File.Exists(folder))
        {
            File.Delete(folder);
        }
        else if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
