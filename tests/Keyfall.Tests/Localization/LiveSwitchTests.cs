using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.UI;
using Keyfall.Tests.UI.Windows;

namespace Keyfall.Tests.Localization;

[Collection(GameCollection.Name)]
public sealed class LiveSwitchTests
{
    [Fact]
    public void Choosing_a_language_in_the_list_re_texts_open_and_hidden_windows_at_once()
    {
        using var game = GameBoot.Start(_ => AppInfo.SystemLanguageOverride = SystemLanguage.English);
        var host = game.Host;
        Log.Clear(); // from here on, nothing this test does may log an error or a warning
        WindowMgr.Instance.OpenWindow<SettingWindow>();
        host.Advance(0.5f);
        var settings = SettingWindow.Instance!;
        Assert.Equal("Settings", WindowKit.Text(settings, "Root/Title/Text"));
        Assert.Equal("English", WindowKit.Text(settings, "Root/BG/Language/Button/Text"));

        WindowKit.Press(host, settings, "Root/BG/Language/Button");
        host.Advance(0.5f);
        var list = LanguageWindow.Instance!;
        Assert.True(list.hasOpen);
        Assert.True(settings.hasOpen);

        // The Japanese button, found by its caption as a player finds it.
        var japanese = list.btnViewList.Single(v => v.txtDesc!.Text == "日本語");
        Assert.Equal(LanguageCode.Japanese, japanese.lang);
        WindowKit.PressNode(host, japanese.go.Node);
        host.Advance(0.5f);

        Assert.Equal(LanguageCode.Japanese, SettingsMgr.curLang);
        Assert.False(list.hasOpen);
        // The settings window below, open all along, now reads Japanese...
        Assert.Equal("設定", WindowKit.Text(settings, "Root/Title/Text"));
        Assert.Equal("効果音", WindowKit.Text(settings, "Root/BG/Bg/btnSound/Label"));
        Assert.Equal("音楽", WindowKit.Text(settings, "Root/BG/Bg/btnMusic/Label"));
        Assert.Equal("言語", WindowKit.Text(settings, "Root/BG/Language/Label"));
        Assert.Equal("日本語", WindowKit.Text(settings, "Root/BG/Language/Button/Text"));
        // ...and so do the hidden ones: the list just closed and the loading screen.
        Assert.False(list.Owner.ActiveSelf);
        Assert.Equal("言語", WindowKit.Text(list, "Root/BG/Title/Text"));
        Assert.Equal("読み込み中...", WindowKit.Text(LoadingWindow.Instance!, "Progress/Text"));

        // Back into the list: the language names stay their own, and Japanese is marked.
        WindowKit.Press(host, settings, "Root/BG/Language/Button");
        host.Advance(0.5f);
        Assert.Equal(LanguageTable.Offered.Select(e => e.Value), list.btnViewList.Select(v => v.txtDesc!.Text));
        Assert.True(japanese.go.Node.Find("Check")!.Owner.ActiveSelf);
        Assert.Equal(1, list.btnViewList.Count(v => v.go.Node.Find("Check")!.Owner.ActiveSelf));

        // Thai, then the settings close and open again, still in Thai.
        WindowKit.PressNode(host, list.btnViewList.Single(v => v.lang == LanguageCode.Thai).go.Node);
        host.Advance(0.5f);
        WindowKit.Press(host, settings, "Root/btnClose");
        host.Advance(0.5f);
        Assert.False(settings.hasOpen);
        WindowMgr.Instance.OpenWindow<SettingWindow>();
        host.Advance(0.5f);
        Assert.Equal("การตั้งค่า", WindowKit.Text(settings, "Root/Title/Text"));
        Assert.Equal("ไทย", WindowKit.Text(settings, "Root/BG/Language/Button/Text"));
        Assert.Equal((int)LanguageCode.Thai, LocalSave.GetInt("CurLanguage", 0));
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }
}
