using Keyfall.Core;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// Work the first level's frame would otherwise do for the first time, done on workers while the
/// loading window is up: that frame builds every manager, the field and the battle window at once,
/// and each first-time cost in it is time the player waits. Nothing here changes what is made:
/// whichever thread asks first makes a thing, and the other finds it ready or makes the same.
/// </summary>
internal static class StartupWarmUp
{
    /// <summary>
    /// The pictures the battle window shows when the first level opens. A name missing here is
    /// only drawn in that frame as before; a name that leaves the window only costs a worker's time.
    /// </summary>
    internal static readonly string[] FirstScreenSprites =
    [
        "btn_round", "icon_settings", "icon_shop", "title_ribbon", "pill", "icon_lock",
        "btn_yellow", "icon_tool", "ads06", "btn_grey", "icon_refresh", "icon_finger",
    ];

    /// <summary>Starts the warm-up; the answer is done when all of it is.</summary>
    public static Task Begin() => Task.WhenAll(Task.Run(PrepareSaveFormats), Task.Run(DrawFirstScreenSprites));

    // Working out a JSON format's layout the first time it is used costs tens of milliseconds a
    // format in a debug build. These are the ones the first level reads and writes: the pile
    // templates, a level's record, and the progression's stored lists of numbers. Each is worked
    // out once, under the serializer's own lock, whoever asks first; nothing is read or written.
    private static void PrepareSaveFormats()
    {
        _ = PileTemplateJsonContext.Default.LayerTypeData;
        _ = LevelDataJsonContext.Default.LevelData;
        _ = new Serialization<int>().ToJson();
    }

    // The atlas keeps the first drawing of a name whichever thread made it, and a drawing depends
    // on nothing but its name, so a sprite drawn here is the one the window would have drawn.
    private static void DrawFirstScreenSprites()
    {
        foreach (var name in FirstScreenSprites) UIAtlas.Get(name);
    }
}
