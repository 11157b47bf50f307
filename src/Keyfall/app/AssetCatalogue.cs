using Keyfall.Audio;
using Keyfall.Engine.Resources;
using Keyfall.Field;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// Every asset the game makes by code, registered under the relative path the loaders ask for.
/// Launch calls it once before any manager runs, and so does the test boot, so a template or a
/// clip is never missing because the code that happens to register it has not run yet. Each
/// family registers lazily (drawn, built or synthesised on first use) and skips what is there.
/// </summary>
public static class AssetCatalogue
{
    public static void RegisterAll(ResourceStore store)
    {
        // Interface pictures ("Atlas/UI/…").
        UIAtlas.Register(store);
        // The window framework's overlays and the windows ("Prefab/ui/…", "ui/Win_…").
        UITemplates.Register(store);
        // Music and sound effects by name.
        ClipSynth.Register(store);
        // The play field's templates register here, one family per file under field/templates/.
        // field: boxes, pile, cache
        BoxTemplates.Register(store);
        KeyTemplate.Register(store);
        BoxPileTemplate.Register(store);
        BoxCacheTemplate.Register(store);
        MinusLockTemplate.Register(store);
        // field: rooms, characters, planks, shapes, locks
        RoomTemplates.Register(store);
        CharTemplates.Register(store);
        WoodTemplates.Register(store);
        ShapeTemplates.Register(store);
        LockTemplate.Register(store);
    }
}
