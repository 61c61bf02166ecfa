/*
 * Checks how a world loads registered scenes: LoadScene only marks a load as pending, and the next
 * host step destroys the old objects, runs the builder and raises SceneLoaded. The constructor
 * registers two scenes, whose builders create objects directly in the world. The build counter and
 * the probe's journal show which build an object came from.
 */
namespace Zentrel.Engine.Tests;

public sealed class SceneLoadTests : EngineTest
{
    private int builds;

    public SceneLoadTests()
    {
        World.RegisterScene(0, "Main", w =>
        {
            builds++;
            var board = new SceneObject("Board");
            // The number in the tag separates the boards of successive loads in the journal,
            // Board1 from Board2. Fixed updates are left out so that exact lists can be compared.
            AddProbe(board, "Board" + builds).recordFixed = false;
            new SceneObject("Pin", board.Transform);
        });
        World.RegisterScene(1, "Other", _ => new SceneObject("OtherRoot"));
    }

    [Fact]
    public void A_load_is_carried_out_at_the_next_frame_start_and_raises_scene_loaded()
    {
        var loaded = new List<(int Index, long Frame, bool BoardThere)>();
        // The listener looks for the board when it is called, which shows that the event comes
        // after the build.
        World.SceneLoaded += i => loaded.Add((i, Time.FrameCount, World.FindObject("Board") is not null));

        World.LoadScene(0);
        Assert.True(World.SceneLoadPending);
        Assert.Null(World.FindObject("Board"));
        // -1 means that no scene has been loaded yet; a pending load does not change it.
        Assert.Equal(-1, World.ActiveSceneIndex);

        Host.Step();

        Assert.Equal(new[] { (0, 1L, true) }, loaded);
        Assert.Equal(0, World.ActiveSceneIndex);
        Assert.Equal("Main", World.ActiveSceneName);
        Assert.False(World.SceneLoadPending);
        // Built in the frame's load stage, so its behaviours start and update in that same frame.
        Assert.Equal(new[] { "1:Board1.Awake", "1:Board1.OnEnable", "1:Board1.Start", "1:Board1.Update", "1:Board1.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void A_reload_destroys_everything_but_survivors_and_builds_the_scene_afresh()
    {
        World.LoadScene(0);
        Host.Step();
        var oldBoard = World.FindObject("Board")!;
        var survivor = new SceneObject("Music");
        var music = AddProbe(survivor, "Music");
        music.recordFixed = false;
        SceneObject.DontDestroyOnLoad(survivor);
        var promoted = new SceneObject("Promoted", oldBoard.Transform);
        // Promoted hangs under the old board, so it must be detached to the root here, or it would
        // die with its parent.
        SceneObject.DontDestroyOnLoad(promoted);
        var doomed = new SceneObject("Loose");
        // Music gets its Start in this frame, so the journal below can show that the reload
        // neither wakes nor starts it again.
        Host.Step();

        World.LoadScene(0);
        Host.Step();

        Assert.False(oldBoard.Alive());
        Assert.False(doomed.Alive());
        Assert.True(survivor.Alive());
        Assert.True(promoted.Alive());
        Assert.Null(promoted.Transform.Parent);
        var newBoard = World.FindObject("Board");
        Assert.NotNull(newBoard);
        Assert.NotSame(oldBoard, newBoard);
        Assert.Equal(2, builds);
        Assert.Contains("OnDestroy", Journal.Of("Board1"));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, Journal.Of("Music"));
        // Survivors keep their place among the roots, and the rebuilt board comes after them.
        Assert.Equal(new[] { "Music", "Promoted", "Board" }, World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Loading_another_index_and_unknown_indices()
    {
        using var log = Log.Capture();
        World.LoadScene(0);
        Host.Step();

        World.LoadScene(7);
        // An unknown index is refused in the call itself, so nothing is left pending for the next
        // frame.
        Assert.False(World.SceneLoadPending);
        Assert.True(log.Contains("7", LogLevel.Error));

        World.LoadScene(1);
        Host.Step();
        Assert.Equal(1, World.ActiveSceneIndex);
        Assert.Null(World.FindObject("Board"));
        Assert.NotNull(World.FindObject("OtherRoot"));
        Assert.True(World.HasScene(1));
        Assert.False(World.HasScene(7));
    }

    [Fact]
    public void A_scene_can_be_found_by_name()
    {
        Assert.Equal(1, World.FindSceneIndex("Other"));
        Assert.Equal(-1, World.FindSceneIndex("Missing"));
    }

    [Fact]
    public void A_failing_builder_or_listener_is_logged_and_the_other_listeners_still_hear_of_the_load()
    {
        using var log = Log.Capture();
        World.RegisterScene(2, "Broken", _ =>
        {
            new SceneObject("Half");
            throw new InvalidOperationException("builder broke");
        });
        int heard = 0;
        // The throwing listener is subscribed first, so the second one hears of the load only if
        // the exception is caught per listener.
        World.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        World.SceneLoaded += _ => heard++;

        World.LoadScene(2);
        Host.Steps(2);

        Assert.Equal(1, heard);
        // A builder that throws does not undo the load: the scene becomes active and what was
        // built before the exception stays.
        Assert.Equal(2, World.ActiveSceneIndex);
        Assert.NotNull(World.FindObject("Half"));
        Assert.True(log.Contains("builder broke", LogLevel.Error));
        Assert.True(log.Contains("listener broke", LogLevel.Error));
    }
}
