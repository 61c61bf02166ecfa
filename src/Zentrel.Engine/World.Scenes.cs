namespace Zentrel.Engine;

// Scenes: registration by build index and name, and loads applied at a frame boundary.
public sealed partial class World
{
    private readonly Dictionary<int, SceneBuilder> scenes = new();
    private int? pendingScene;

    /// <summary>True when a scene load waits for the next frame.</summary>
    public bool SceneLoadPending => pendingScene.HasValue;

    /// <summary>Registers a scene builder under a build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action<World> build)
    {
        scenes[buildIndex] = new SceneBuilder(name, build);
    }

    /// <summary>True when a scene is registered under the index.</summary>
    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Build index of the scene registered under the name (ordinal), or -1.</summary>
    public int FindSceneIndex(string name)
    {
        foreach (var kv in scenes)
        {
            if (kv.Value.Name == name)
            {
                return kv.Key;
            }
        }
        return -1;
    }

    /// <summary>Asks for a scene load; it is carried out at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"[World] No scene with build index {buildIndex}.");
            return;
        }
        pendingScene = buildIndex;
    }

    /// <summary>Carries out a pending scene load now (between frames); the loop calls this itself.</summary>
    public void ApplyPendingSceneLoad()
    {
        if (pendingScene is not int index)
        {
            return;
        }
        pendingScene = null;
        var builder = scenes[index];
        Raise(SceneUnloading, index, nameof(SceneUnloading));
        var doomed = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (!r.SurvivesSceneLoad)
            {
                doomed.Add(r);
            }
        }
        foreach (var r in doomed)
        {
            DestroyNow(r);
        }
        ActiveSceneIndex = index;
        ActiveSceneName = builder.Name;
        try
        {
            builder.Build(this);
        }
        catch (Exception ex)
        {
            // Keep what was built; a broken builder must not take the loop down, but the run must hear of it.
            Log.Error($"[World] Building scene {index} ({builder.Name}) failed: {ex}");
            SceneBuildFailure ??= $"scene {index} ({builder.Name}) could not be built: {ex.Message}";
        }
        Raise(SceneLoaded, index, nameof(SceneLoaded));
    }

    private static void Raise(Action<int>? handlers, int index, string what)
    {
        if (handlers is null)
        {
            return;
        }
        // One failing listener must not keep the others from hearing of the load.
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int>)h)(index);
            }
            catch (Exception ex)
            {
                Log.Error($"[World] {what} listener failed: {ex}");
            }
        }
    }

    private sealed record SceneBuilder(string Name, Action<World> Build);
}
