using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Economy;

namespace Zentrel.Game.Tests.Meta;

/// <summary>
/// A private persistent data folder for one test (the process state is reset after each test). <see cref="Block"/> turns
/// the folder into a plain file, so nothing can be written into it (this works for root too).
/// </summary>
internal sealed class SaveSandbox : IDisposable
{
    public SaveSandbox()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zentrel-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Storage.DataDirectorySetting = Folder;
        Log = Engine.Log.Capture();
    }

    public string Folder { get; }

    public LogCapture Log { get; }

    public string Main => Path.Combine(Folder, "zentrel_save.json");

    public string Backup => Main + ".bak";

    public string Temp => Main + ".tmp";

    public void Block()
    {
        Directory.Delete(Folder, recursive: true);
        File.WriteAllText(Folder, "not a folder");
    }

    public void Unblock()
    {
        File.Delete(Folder);
        Directory.CreateDirectory(Folder);
    }

    public void Dispose()
    {
        Log.Dispose();
        if (File.Exists(Folder))
        {
            File.Delete(Folder);
        }
        else if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
