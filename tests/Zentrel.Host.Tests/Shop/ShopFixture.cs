using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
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
        ResetServices();
        Storage.FileSystem = PhysicalFileSystem.Instance;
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

    /// <summary>Every toast text shown so far, in order.</summary>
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
        ResetServices();
        Storage.DataDirectorySetting = null;
        if (File.Exists(folder))
        {
            File.Delete(folder);
        }
        else if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ResetServices()
    {
        HostServices.ResetForTests();
        SdkBootstrap.ResetForTests();
        SaveManager.ResetForTests();
        Inventory.ResetForTests();
        SdkAccount.ResetForTests();
        CoroutineHost.ResetForTests();
        StoreCatalogService.ResetForTests();
        StoreRemote.ResetForTests();
        PurchaseService.ResetForTests();
        GiftCodeService.ResetForTests();
        ToastProbe.Reset();
    }
}
