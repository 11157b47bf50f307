using Keyfall.App;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.UI;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The real game, started as usual, with a small window of its own opened over the level as soon
/// as start-up is done: the settings, or the settings with the language list on top. The texts
/// come in the desktop's language on a first run (LANG=ja_JP.UTF-8, th_TH.UTF-8, zh_CN.UTF-8), so
/// one run per language shows how the window reads in it. "symbols" turns the colour symbols on
/// instead, as the settings' switch does, and leaves the level in play to be looked at.
/// </summary>
internal static class GameWindowScene
{
    public static void Settings(World world) => Start(typeof(SettingWindow));

    public static void Languages(World world) => Start(typeof(SettingWindow), typeof(LanguageWindow));

    public static void Symbols(World world)
    {
        GameStartup.CreateStartupObject();
        new SceneObject("SymbolsWhenReady").AddComponent<SymbolsWhenReady>();
    }

    private sealed class SymbolsWhenReady : Component
    {
        protected override void Update()
        {
            if (!GameStateMgr.HasInstance || GameStateMgr.Instance.curState != GameState.Battle) return;
            SettingsMgr.Instance.ColourSymbols = true;
            Enabled = false;
        }
    }

    private static void Start(params Type[] windows)
    {
        GameStartup.CreateStartupObject();
        new SceneObject("OpenWhenReady").AddComponent<OpenWhenReady>().Windows = windows;
    }

    private sealed class OpenWhenReady : Component
    {
        public Type[] Windows = Array.Empty<Type>();

        protected override void Update()
        {
            if (!GameStateMgr.HasInstance || GameStateMgr.Instance.curState != GameState.Battle) return;
            foreach (var w in Windows) WindowMgr.Instance.OpenWindow(w.Name);
            Enabled = false;
        }
    }
}
