using Zentrel.Engine;
using Zentrel.Game.Content;
using Zentrel.Game.Meta;

namespace Zentrel.Bench;

/// <summary>The real main scene on a headless host at the phone size (540x1170), over a save kept in memory only.</summary>
internal static class MainSceneHost
{
    /// <summary>Sets the phone size and an in-memory save, and returns that save for the benchmark to fill in.</summary>
    public static SaveData Save()
    {
        Screen.Width = 540;
        Screen.Height = 1170;
        SaveManager.InMemoryOnly = true;
        return SaveManager.Data;
    }

    /// <summary>A host with the main scene loaded and stepped <paramref name="frames"/> frames.</summary>
    public static HeadlessHost Open(int frames)
    {
        var host = new HeadlessHost();
        MainScene.Register(host.World);
        host.World.LoadScene(MainScene.BuildIndex);
        host.Steps(frames);
        return host;
    }
}
