/*
 * Checks what the desktop program decides before the game is under way: which scene and system
 * order to run, whether a replay is accepted, and whether the data folder is free. The tests call
 * the static methods of Program directly and read the outcome from exit codes, return values and
 * the shared Log. Since that log is shared, the tests that count messages clear it first. Those
 * that need files work in a temporary folder with a fresh Guid in its name and delete it in a
 * finally block.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Desktop.VisualBed;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Tests.Support;

namespace Keyfall.Desktop.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// The lookup answers null for whatever name it is asked, so variables set on the machine
    /// cannot change the options; the scene is then put in by hand.
    /// </summary>
    private static DesktopOptions Options(string? scene) => DesktopOptions.FromEnvironment(_ => null) with { Scene = scene };

    [Fact]
    [ExpectsErrors("No visual-bed scene called")]
    public void An_unknown_scene_ends_with_code_2_before_any_window_and_names_the_scenes_there_are()
    {
        Log.Clear();
        Assert.Equal(2, Program.Run(Options("tweenz")));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.Equal($"No visual-bed scene called \"tweenz\"; there are: {VisualScenes.Names}", error);
    }

    [Theory]
    [InlineData("saved-game.json", "{\"CUR_LEVEL\":4}", "Replay saved-game.json refused: it is not a Keyfall replay; the game starts as usual")]
    [InlineData("cut.replay", "Keyfall replay\nformat 1\nlevel 3\n", "Replay cut.replay refused: it is damaged (its level record is missing or unreadable); the game starts as usual")]
    [InlineData("gone.replay", null, "Replay gone.replay refused: it cannot be read (")]
    public void A_replay_the_window_cannot_play_is_refused_with_the_reason_and_the_game_starts_as_usual(string name, string? text, string warning)
    {
        Log.Clear();
        var dir = Path.Combine(Path.GetTempPath(), "keyfall-replay-switch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, name);
            // A null text leaves the file uncreated, which is how the gone.replay row reaches the
            // "cannot be read" refusal.
            if (text is not null) File.WriteAllText(path, text);

            Assert.Null(Program.ReadReplay(path));
            // Compared by its start, because the third row stops at the opening bracket and leaves
            // the detail of the read error open.
            Assert.StartsWith(warning, Assert.Single(Log.Messages(LogLevel.Warning)));
            Assert.Null(Program.ReadReplay(null));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_game_runs_on_the_engine_order_and_a_scene_on_the_beds_whatever_its_case()
    {
        Assert.Same(SystemOrder.Engine, Program.FirstScreen(Options(null))!.Value.Order);
        // The mixed-case name has to find the entry stored as "ui-draws".
        var (build, order) = Program.FirstScreen(Options("UI-Draws"))!.Value;
        Assert.Same(VisualScenes.All["ui-draws"], build);
        Assert.Same(VisualScenes.Order, order);
        Assert.Equal(typeof(ScreenLabelSystem), order[SystemPhase.Render][^1]);
    }

    [Fact]
    [ExpectsErrors("Keyfall is already running with the data folder")]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_leaves_the_store_untouched()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keyfall-second-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The lock is declared inside the try, so it is released when that block ends, before
            // the finally deletes the folder. Nothing here creates the folder beforehand; the
            // write below relies on it existing once the lock is taken.
            using var first = DataFolderLock.TryTake(dir, out _, out _);
            Assert.NotNull(first);
            var prefs = Path.Combine(dir, PreferenceStore.FileName);
            File.WriteAllText(prefs, "{\n  \"CUR_LEVEL\": {\n    \"i\": 12\n  }\n}");
            // Listed after the lock is taken and the store written, so what the first copy put
            // there counts as present and a file added or removed by the second copy shows up.
            var before = Directory.GetFiles(dir).Order().ToArray();
            Log.Clear();

            int code = Program.Run(Options(null), name => name == "KEYFALL_DATA_DIR" ? dir : null);

            Assert.Equal(Program.AlreadyRunningExitCode, code);
            Assert.NotEqual(0, code);
            var error = Assert.Single(Log.Messages(LogLevel.Error));
            Assert.Equal($"Keyfall is already running with the data folder {dir}; close it first", error);
            Assert.Equal("{\n  \"CUR_LEVEL\": {\n    \"i\": 12\n  }\n}", File.ReadAllText(prefs));
            Assert.Equal(before, Directory.GetFiles(dir).Order().ToArray());
            // No world was made, so the refusal came before the game was set up.
            Assert.Null(World.Current);
        }
        finally { Directory.Delete(dir, true); }
    }
}
