using Keyfall.Desktop.Hosting;
using Keyfall.Desktop.VisualBed;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Tests.Support;

namespace Keyfall.Desktop.Tests;

public sealed class ProgramTests
{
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

    [Fact]
    public void The_game_runs_on_the_engine_order_and_a_scene_on_the_beds_whatever_its_case()
    {
        Assert.Same(SystemOrder.Engine, Program.FirstScreen(Options(null))!.Value.Order);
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
            using var first = DataFolderLock.TryTake(dir, out _, out _);
            Assert.NotNull(first);
            var prefs = Path.Combine(dir, PreferenceStore.FileName);
            File.WriteAllText(prefs, "{\n  \"CUR_LEVEL\": {\n    \"i\": 12\n  }\n}");
            var before = Directory.GetFiles(dir).Order().ToArray();
            Log.Clear();

            int code = Program.Run(Options(null), name => name == "KEYFALL_DATA_DIR" ? dir : null);

            Assert.Equal(Program.AlreadyRunningExitCode, code);
            Assert.NotEqual(0, code);
            var error = Assert.Single(Log.Messages(LogLevel.Error));
            Assert.Equal($"Keyfall is already running with the data folder {dir}; close it first", error);
            Assert.Equal("{\n  \"CUR_LEVEL\": {\n    \"i\": 12\n  }\n}", File.ReadAllText(prefs));
            Assert.Equal(before, Directory.GetFiles(dir).Order().ToArray());
            Assert.Null(World.Current);
        }
        finally { Directory.Delete(dir, true); }
    }
}
