/*
 * Plays the installed game in-process through RunGame and judges each run by its exit code, its
 * summary line, the log or the save file. Each run gets a data folder inside the test's own
 * temporary folder, so it starts without earlier progress. Levels count from 0 in the arguments
 * and in the summary.
 */
using Zentrel.Engine;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.App.Tests;

/// <summary>The shipped game played by its bot through the real click path, headless, from the command line.</summary>
public sealed class AutoplayTests : AppTest
{
    [Fact]
    public void The_first_level_played_by_the_bot_ends_in_a_win_and_the_run_ends_with_it()
    {
        // There is no frame limit and no script, so the bot's win has to end the run.
        int code = RunGame((w, launch) => GameInstaller.Install(w, launch), "--headless", "--level", "0", "--autoplay", "--data-dir", PathOf("data"));

        Assert.Equal(0, code);
        // The win is saved as it happens, so the progress already names the next level.
        Assert.StartsWith("summary: state=Win level=1 coins=350 ", Summary);
    }

    [Fact]
    public void Autoplay_alone_starts_from_the_home_screen_and_plays_the_current_level_to_its_end()
    {
        int code = RunGame((w, launch) => GameInstaller.Install(w, launch), "--headless", "--autoplay", "--data-dir", PathOf("data"));

        Assert.True(code == 0, Err.ToString());
        Assert.StartsWith("summary: state=Win level=1 coins=350 ", Summary);
    }

    [Fact]
    public void Level_N_starts_that_level_of_the_catalogue_in_play()
    {
        // The capture has to begin before the run, because the level is loaded and logged during
        // it.
        using var log = Log.Capture();

        // Nobody plays without --autoplay, so 30 frames end the run while the level is still in
        // play.
        int code = RunGame((w, launch) => GameInstaller.Install(w, launch), "--headless", "--level", "3", "--frames", "30", "--data-dir", PathOf("data"));

        Assert.Equal(0, code);
        Assert.StartsWith("summary: state=Playing level=3 ", Summary);
        Assert.True(log.Contains("[LevelFlowManager] Loaded puzzle: HarbourLight"));
    }

    [Fact]
    public void A_headless_run_stamps_its_save_with_the_real_wall_time()
    {
        string data = PathOf("data");
        var clock = new SystemClockSource();
        // Reading the clock on both sides of the run brackets the stamp without a guessed
        // tolerance. A stamp counted from simulated frame time would fall outside the range.
        long before = clock.UtcNowMs;

        // Muting the music gives the save a visible mark, which proves that the file read below
        // came from this script.
        string script = Script("until not exists [BootOverlay] 10", "click SettingsPopupButton", "wait 0.6", "click MusicButton", "wait 0.1");

        Assert.Equal(0, RunGame((w, launch) => GameInstaller.Install(w, launch), "--headless", "--script", script, "--data-dir", data));

        long after = clock.UtcNowMs;
        var saved = SaveManager.TryRead(Path.Combine(data, SaveManager.FileName))!;
        Assert.True(saved.musicMuted);
        Assert.InRange(saved.updatedAtUnixMs, before, after);
    }
}
