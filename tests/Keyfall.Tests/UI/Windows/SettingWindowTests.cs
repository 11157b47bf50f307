/*
 * Drives the settings window and the language list opened from it, checking the sound and music
 * switches, the click and close sounds, and what is left behind after closing. OpenSettings boots
 * the game and opens the window; the tests then press controls by path and compare three views of
 * a switch: the setting, the stored value and the on/off pictures. Sounds are counted from the
 * audio history, which also holds those played at volume zero, so count and volume are checked
 * separately. Advancing the clock after a press lets windows finish opening or closing.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.UI;

namespace Keyfall.Tests.UI.Windows;

[Collection(GameCollection.Name)]
public sealed class SettingWindowTests
{
    /// <summary>
    /// The preferences are written before the game reads them at start. The log is cleared after
    /// the boot, so later error checks cover just the window's own work. The caller has to dispose
    /// the game.
    /// </summary>
    private static (GameBoot game, SettingWindow window) OpenSettings(Action? prefs = null)
    {
        var game = GameBoot.Start(_ => prefs?.Invoke());
        Log.Clear();
        WindowMgr.Instance.OpenWindow<SettingWindow>();
        game.Host.Advance(0.5f);
        return (game, SettingWindow.Instance!);
    }

    /// <summary>
    /// Looks at the whole chain of parents, so a picture inside a hidden button counts as not
    /// shown. A wrong path throws instead of returning false.
    /// </summary>
    private static bool Shown(BaseWindow w, string path) => w.Node.Find(path)!.Owner.ActiveInHierarchy;

    [Fact]
    public void Tapping_sound_switches_it_off_silently_shows_off_and_back_on_with_a_click()
    {
        var (game, w) = OpenSettings();
        using var _ = game;
        var host = game.Host;
        Assert.True(Shown(w, "Root/BG/Bg/btnSound/on"));
        Assert.False(Shown(w, "Root/BG/Bg/btnSound/off"));

        WindowKit.Press(host, w, "Root/BG/Bg/btnSound");
        Assert.False(SettingsMgr.Instance.OpenSound);
        // The default passed is the opposite of the expected value, so a missing entry would fail
        // the test.
        Assert.False(LocalSave.GetBool("OpenSound", true));
        Assert.Equal(0f, SoundMgr.Instance.soundSource!.Volume);
        // The click comes after the switch, so it is not heard.
        Assert.Equal(1, WindowKit.Sounds(host, "btn"));
        Assert.Equal(0f, WindowKit.LastVolume(host, "btn"));
        Assert.False(Shown(w, "Root/BG/Bg/btnSound/on"));
        Assert.True(Shown(w, "Root/BG/Bg/btnSound/off"));

        host.Advance(0.2f);
        WindowKit.Press(host, w, "Root/BG/Bg/btnSound");
        Assert.True(SettingsMgr.Instance.OpenSound);
        Assert.Equal(2, WindowKit.Sounds(host, "btn"));
        // The order is the same when switching on: the volume is back before the click plays, so
        // this one is heard.
        Assert.Equal(1f, WindowKit.LastVolume(host, "btn"));
        Assert.True(Shown(w, "Root/BG/Bg/btnSound/on"));
        Assert.False(Shown(w, "Root/BG/Bg/btnSound/off"));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Tapping_music_mutes_the_running_music_without_stopping_it()
    {
        var (game, w) = OpenSettings();
        using var _ = game;
        // The source is kept in a variable and checked again after the tap: muting sets its volume
        // to zero while it goes on playing, and the second tap brings it back to 0.5.
        var music = SoundMgr.Instance.bgSource!;
        Assert.True(music.IsPlaying);
        Assert.True(Shown(w, "Root/BG/Bg/btnMusic/on"));
        Assert.False(Shown(w, "Root/BG/Bg/btnMusic/off"));

        WindowKit.Press(game.Host, w, "Root/BG/Bg/btnMusic");
        Assert.False(SettingsMgr.Instance.OpenMusic);
        Assert.Equal(0f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.True(Shown(w, "Root/BG/Bg/btnMusic/off"));
        Assert.False(Shown(w, "Root/BG/Bg/btnMusic/on"));
        // Effects are still on, so this click is heard.
        Assert.Equal(1f, WindowKit.LastVolume(game.Host, "btn"));

        WindowKit.Press(game.Host, w, "Root/BG/Bg/btnMusic");
        Assert.Equal(0.5f, music.Volume);
        Assert.True(LocalSave.GetBool("OpenMusic", false));
        Assert.True(Shown(w, "Root/BG/Bg/btnMusic/on"));
        Assert.False(Shown(w, "Root/BG/Bg/btnMusic/off"));
    }

    [Fact]
    public void Closed_and_opened_again_each_button_still_acts_once_and_a_closed_window_stops_listening()
    {
        var (game, w) = OpenSettings();
        using var _ = game;
        var host = game.Host;
        // Counts the language-change handlers that belong to this very window object; handlers of
        // other objects are ignored. It must be 1 while the window is open and 0 once closed.
        int Listening() => Send.Instance.broadcastTable[SendType.LangChange].Count(d => ReferenceEquals(d.Target, w));
        Assert.Equal(1, Listening());
        // Two rounds, so that a handler added at each opening and not removed would show as a
        // count above one.
        for (int i = 0; i < 2; i++)
        {
            WindowKit.Press(host, w, "Root/btnClose");
            host.Advance(0.5f);
            Assert.Equal(0, Listening());
            WindowMgr.Instance.OpenWindow<SettingWindow>();
            host.Advance(0.5f);
        }
        Assert.Equal(1, Listening());
        // A doubled listener would flip a switch twice on one tap and leave it where it was, which
        // is why the count is checked before the taps below.
        foreach (var button in new[] { w.btnClose, w.btnSound, w.btnMusic, w.btnLanguage, w.btnRestore, w.btnSymbols })
            Assert.Equal(1, button!.onClick.ListenerCount);

        // One tap flips each switch once, and the language button opens the list with one click.
        WindowKit.Press(host, w, "Root/BG/Bg/btnSound");
        WindowKit.Press(host, w, "Root/BG/Bg/btnMusic");
        WindowKit.Press(host, w, "Root/BG/btnSymbols");
        Assert.False(SettingsMgr.Instance.OpenSound);
        Assert.False(SettingsMgr.Instance.OpenMusic);
        Assert.True(SettingsMgr.Instance.ColourSymbols);
        host.Advance(0.2f);
        int clicks = WindowKit.Sounds(host, "btn");
        WindowKit.Press(host, w, "Root/BG/Language/Button");
        Assert.Equal(clicks + 1, WindowKit.Sounds(host, "btn"));
        host.Advance(0.5f);
        WindowKit.Press(host, LanguageWindow.Instance!, "Root/BG/btnClose");
        // Two closings of the settings in the loop and one of the language list make three.
        Assert.Equal(3, WindowKit.Sounds(host, "close"));
    }

    [Fact]
    public void Stored_switches_show_as_stored_and_the_restore_button_never_shows()
    {
        // Both values are stored before the start, so the window has to show "off" from its first
        // opening, without a tap.
        var (game, w) = OpenSettings(() => { LocalSave.SetBool("OpenSound", false); LocalSave.SetBool("OpenMusic", false); });
        using var _ = game;
        Assert.True(Shown(w, "Root/BG/Bg/btnSound/off"));
        Assert.True(Shown(w, "Root/BG/Bg/btnMusic/off"));
        Assert.False(Shown(w, "Root/BG/Bg/btnSound/on"));
        Assert.False(Shown(w, "Root/BG/Bg/btnMusic/on"));
        Assert.False(Shown(w, "Root/BG/btnRestore"));

        // Were it shown, it would ask the store and wait for its restore answer.
        var answers = new List<object[]>();
        // Registered before the press so the store's answer cannot be missed; exactly one must
        // arrive within the second that follows.
        Send.RegisterMsg(SendType.PurchaseRestoreResult, objs => answers.Add(objs));
        w.btnRestore!.Owner.SetActive(true);
        WindowKit.Press(game.Host, w, "Root/BG/btnRestore");
        Assert.True(IAPWaitWindow.Instance!.hasOpen);
        game.Host.Advance(1f);
        Assert.Single(answers);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_close_buttons_play_close_and_the_language_button_plays_btn()
    {
        var (game, w) = OpenSettings();
        using var _ = game;
        var host = game.Host;

        WindowKit.Press(host, w, "Root/BG/Language/Button");
        host.Advance(0.5f);
        Assert.Equal(1, WindowKit.Sounds(host, "btn"));
        var list = LanguageWindow.Instance!;
        Assert.Equal(15, list.btnViewList.Count);
        // The pattern button stays hidden; its fifteen copies show, English marked on a green face.
        var layout = list.Node.Find("Root/BG/Bg/Layout")!;
        Assert.False(list.viewPrefab!.ActiveSelf);
        Assert.Equal(15, layout.Children.Count(c => c.Owner.ActiveSelf));
        // Distinct names let each copy be told apart by its path.
        Assert.Equal(15, layout.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Owner.Name).Distinct().Count());
        var faces = list.btnViewList.Select(v => v.go.GetComponent<Keyfall.Engine.UI.UIImage>()!.Sprite?.Name).ToList();
        Assert.Equal("btn_green", faces[0]);
        Assert.All(faces.Skip(1), f => Assert.Equal("btn_blue", f));

        WindowKit.Press(host, list, "Root/BG/btnClose");
        host.Advance(0.5f);
        Assert.False(list.hasOpen);
        // Closing the list must leave the settings window beneath it open.
        Assert.True(w.hasOpen);
        Assert.Equal(1, WindowKit.Sounds(host, "close"));

        WindowKit.Press(host, w, "Root/btnClose");
        host.Advance(0.5f);
        Assert.False(w.hasOpen);
        // hasOpen alone would not show that the window has left the screen, so its object is
        // checked as well.
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(2, WindowKit.Sounds(host, "close"));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Choosing_a_language_plays_btn_closes_the_list_and_choosing_it_again_still_sends_the_change()
    {
        var (game, w) = OpenSettings();
        using var _ = game;
        var host = game.Host;
        int changes = 0;
        // This listener is added after the window opened, so it counts just the changes caused by
        // the choices below.
        Send.RegisterMsg(SendType.LangChange, _ => changes++);

        // The second round picks German while it is already the current language, and the change
        // must be sent all the same.
        for (int round = 0; round < 2; round++)
        {
            WindowKit.Press(host, w, "Root/BG/Language/Button");
            host.Advance(0.5f);
            var german = LanguageWindow.Instance!.btnViewList.Single(v => v.lang == LanguageCode.German);
            WindowKit.PressNode(host, german.go.Node);
            host.Advance(0.5f);
            Assert.False(LanguageWindow.Instance!.hasOpen);
        }
        Assert.Equal(2, changes);
        // Each round plays two clicks, one for the language button and one for the choice, which
        // makes four.
        Assert.Equal(4, WindowKit.Sounds(host, "btn"));
        Assert.Equal("Deutsch", WindowKit.Text(w, "Root/BG/Language/Button/Text"));
        Assert.Equal("Einstellungen", WindowKit.Text(w, "Root/Title/Text"));
    }
}
