using Keyfall.App;
using Keyfall.Core;
using Keyfall.Localization;
using Keyfall.Engine.Hosting;

namespace Keyfall.Tests;

/// <summary>
/// A bare headless host with the game's code-made assets registered, as Launch leaves the store
/// before any manager runs: for tests that drive one manager or window without booting the game.
/// </summary>
internal static class GameHost
{
    public static HeadlessHost New(string? dataDir = null, float fixedStep = 1f / 60f, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(dataDir, fixedStep, width, height);
        AssetCatalogue.RegisterAll(host.World.Resources);
        Util.TextBinder = LangProxy.Bind;
        return host;
    }
}
