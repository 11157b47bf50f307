/*
 * Checks how environment variables become a DesktopOptions: the defaults, the trimming, the
 * fallback for a value that cannot be used and the warning that names it. Read answers the lookup
 * from a list of pairs, so the real environment plays no part. Most tests compare properties of
 * the result; the last reads the process-wide log instead and clears it first.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// A name not in the list finds the default tuple, whose Value is null, so it reads as unset.
    /// That is distinct from a pair whose value is blank. If a name is given twice, the first pair
    /// wins.
    /// </summary>
    private static DesktopOptions Read(params (string Name, string Value)[] env) =>
        DesktopOptions.FromEnvironment(name => env.FirstOrDefault(e => e.Name == name).Value);

    [Fact]
    public void With_no_switches_the_game_opens_the_usual_window_with_sound_and_smoothing()
    {
        var o = Read();
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(60, o.ScreenshotFrame);
        Assert.Equal(0, o.ExitAfterFrames);
        Assert.Null(o.Scene);
        Assert.True(o.Audio);
        Assert.True(o.Multisample);
        Assert.False(o.Autoplay);
        // Compared with the backend's own constants, so a change of the starting size needs no
        // change here.
        Assert.Equal((RaylibBackend.StartWidth, RaylibBackend.StartHeight), o.WindowSize);
        Assert.False(o.Uncapped); // paced by the game's own frame rate and sync
        Assert.False(o.FrameStats);
        Assert.False(o.BareWindow);
    }

    [Fact]
    public void Switches_are_read_trimmed_and_the_screenshot_path_made_absolute()
    {
        // The path is relative and padded with spaces: it must be trimmed first and then resolved
        // against the current directory, or the spaces would end up inside the full path.
        var o = Read(("KEYFALL_SCREENSHOT", " shots/a.png "), ("KEYFALL_SCREENSHOT_FRAME", "12"), ("KEYFALL_EXIT_AFTER_FRAMES", "45"),
            ("KEYFALL_SCENE", " tweens "), ("KEYFALL_NO_AUDIO", "1"), ("KEYFALL_MSAA", "0"), ("KEYFALL_WINDOW_SIZE", "720x960"));
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.ScreenshotPath);
        Assert.Equal(12, o.ScreenshotFrame);
        Assert.Equal(45, o.ExitAfterFrames);
        Assert.Equal("tweens", o.Scene);
        // The switch turns sound off while the property says that sound is on, so "1" must give
        // false.
        Assert.False(o.Audio);
        Assert.False(o.Multisample);
        Assert.Equal((720, 960), o.WindowSize);
    }

    /// <summary>
    /// Each row sets one switch, and the other column shows that its neighbour keeps its default. A
    /// screenshot frame below 1 is raised to 1, while text gives the default 60. 99999999999 does
    /// not fit an int and is treated like text, giving 0.
    /// </summary>
    [Theory]
    [InlineData("KEYFALL_SCREENSHOT_FRAME", "0", 1, 0)]
    [InlineData("KEYFALL_SCREENSHOT_FRAME", "-5", 1, 0)]
    [InlineData("KEYFALL_SCREENSHOT_FRAME", "soon", 60, 0)]
    [InlineData("KEYFALL_EXIT_AFTER_FRAMES", "-1", 60, 0)]
    [InlineData("KEYFALL_EXIT_AFTER_FRAMES", "1e3", 60, 0)]
    [InlineData("KEYFALL_EXIT_AFTER_FRAMES", "99999999999", 60, 0)]
    public void Frame_counts_out_of_range_or_not_numbers_fall_back_to_safe_values(string name, string value, int shotFrame, int exitAfter)
    {
        var o = Read((name, value));
        Assert.Equal(shotFrame, o.ScreenshotFrame);
        Assert.Equal(exitAfter, o.ExitAfterFrames);
    }

    /// <summary>
    /// The last column is the property's value, not the switch's: NO_AUDIO "true" expects Audio to
    /// be false. A word that is not known, such as "please", leaves the default.
    /// </summary>
    [Theory]
    [InlineData("NO_AUDIO", "true", false)]
    [InlineData("NO_AUDIO", "yes", false)]
    [InlineData("NO_AUDIO", "0", true)]
    [InlineData("NO_AUDIO", "", true)]
    [InlineData("MSAA", "false", false)]
    [InlineData("MSAA", "no", false)]
    [InlineData("MSAA", "1", true)]
    [InlineData("UNCAPPED", "1", true)]
    [InlineData("UNCAPPED", "yes", true)]
    [InlineData("UNCAPPED", "0", false)]
    [InlineData("UNCAPPED", "", false)]
    [InlineData("FRAME_STATS", "true", true)]
    [InlineData("FRAME_STATS", "no", false)]
    [InlineData("AUTOPLAY", "1", true)]
    [InlineData("AUTOPLAY", " yes ", true)]
    [InlineData("AUTOPLAY", "0", false)]
    [InlineData("AUTOPLAY", "please", false)]
    [InlineData("BARE_WINDOW", "1", true)]
    [InlineData("BARE_WINDOW", "", false)]
    public void On_and_off_switches_take_the_usual_spellings(string name, string value, bool on)
    {
        var o = Read(("KEYFALL_" + name, value));
        // The last arm stands for FRAME_STATS, so a new switch in the rows needs an arm of its own
        // or it is checked against the wrong property.
        Assert.Equal(on, name switch
        {
            "NO_AUDIO" => o.Audio,
            "MSAA" => o.Multisample,
            "UNCAPPED" => o.Uncapped,
            "AUTOPLAY" => o.Autoplay,
            "BARE_WINDOW" => o.BareWindow,
            _ => o.FrameStats,
        });
    }

    /// <summary>
    /// The rows sit on the limits: 240x320 is the smallest size taken, while 239 wide, 319 high and
    /// 8193 wide are refused. Either case of x or a star may part the numbers, with spaces around
    /// them. Null columns mark a refused text.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("444X960", 444, 960)]
    [InlineData(" 720 * 1280 ", 720, 1280)]
    [InlineData("240x320", 240, 320)]
    [InlineData("239x960", null, null)]
    [InlineData("540x319", null, null)]
    [InlineData("8193x960", null, null)]
    [InlineData("540x960x2", null, null)]
    [InlineData("wide", null, null)]
    [InlineData("-540x960", null, null)]
    public void A_window_size_must_be_two_numbers_within_what_the_window_allows(string text, int? width, int? height)
    {
        var expected = width is null ? ((int, int)?)null : (width.Value, height!.Value);
        // The parser answers null for a refused text; putting the usual size in its place is left
        // to FromEnvironment, which the next assert checks.
        Assert.Equal(expected, DesktopOptions.Size(text));
        // A size that does not fit still opens the usual window.
        Assert.Equal(expected ?? (RaylibBackend.StartWidth, RaylibBackend.StartHeight), Read(("KEYFALL_WINDOW_SIZE", text)).WindowSize);
    }

    /// <summary>
    /// A number out of range is told just like a word that is not known, but a blank value counts
    /// as unset and gives no warning.
    /// </summary>
    [Theory]
    [InlineData("KEYFALL_AUTOPLAY", "please", true)]
    [InlineData("KEYFALL_MSAA", "off", true)]
    [InlineData("KEYFALL_NO_AUDIO", "yes", false)]
    [InlineData("KEYFALL_SCREENSHOT_FRAME", "soon", true)]
    [InlineData("KEYFALL_SCREENSHOT_FRAME", "0", true)]
    [InlineData("KEYFALL_EXIT_AFTER_FRAMES", "-1", true)]
    [InlineData("KEYFALL_EXIT_AFTER_FRAMES", "300", false)]
    [InlineData("KEYFALL_WINDOW_SIZE", "wide", true)]
    [InlineData("KEYFALL_WINDOW_SIZE", " 540x960 ", false)]
    [InlineData("KEYFALL_SCENE", "anything", false)] // a scene name is checked where scenes are known
    [InlineData("KEYFALL_AUTOPLAY", "  ", false)]
    public void A_switch_value_it_does_not_take_is_told_by_name(string name, string value, bool told)
    {
        // The log is shared by the process, so it is emptied here; otherwise a warning from an
        // earlier test would break the count.
        Log.Clear();
        Read((name, value));
        var warnings = Log.Messages(LogLevel.Warning).ToList();
        // Single also checks that one bad value gives one warning and not several. The message
        // quotes the value trimmed.
        if (told) Assert.Equal($"{name}=\"{value.Trim()}\" is not a value it takes; it is left at its usual setting", Assert.Single(warnings));
        else Assert.Empty(warnings);
    }
}
