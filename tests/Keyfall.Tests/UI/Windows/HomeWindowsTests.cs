/*
 * Drives the game's state switch and checks which window each state leaves open, what its labels
 * say and how its buttons answer. Each test boots the game, switches the state, and advances half
 * a second before reading the screen. The exact comparison with openList also proves that the
 * windows of the former state were closed. Label texts follow the current language, which two of
 * the tests change while the window is open.
 */
using Keyfall.App;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>The home screen with its two buttons, and the game-over screen, reached through the game's state switch.</summary>
[Collection(GameCollection.Name)]
public sealed class HomeWindowsTests
{
    [Fact]
    public void The_home_state_shows_the_home_screen_whose_shop_button_opens_the_shop()
    {
        using var boot = ScreenKit.Boot();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        boot.Host.Advance(0.5f);

        // The level's screen went with its group; the home screen is the only window up.
        Assert.Equal(new[] { nameof(MainWindow) }, WindowMgr.Instance.openList);
        var home = MainWindow.Instance!;
        Assert.Equal("Shop", ScreenKit.Text(home, "btnShop/Text"));
        Assert.Equal("Daily Gift", ScreenKit.Text(home, "btnSign/Text"));
        // Taken as a baseline, so the check below measures the one click of this press whatever
        // was played before it.
        int clicks = ScreenKit.Sounds(boot.Host, "btn");

        ScreenKit.Press(boot.Host, home, "btnShop");
        boot.Host.Advance(0.5f);

        Assert.True(ScreenKit.IsOpen(nameof(ShopWindow)));
        // The shop opens on top of the home screen and does not replace it.
        Assert.True(home.hasOpen);
        Assert.Equal(clicks + 1, ScreenKit.Sounds(boot.Host, "btn"));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void The_daily_gift_button_answers_with_a_short_tip_and_no_error()
    {
        using var boot = ScreenKit.Boot();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        boot.Host.Advance(0.5f);
        SettingsMgr.Instance.CurLang = LanguageCode.Japanese;
        // The language is changed with the window already open, so the label has to be rewritten
        // in place; two frames are allowed for that.
        boot.Host.Step(2);
        Assert.Equal("デイリーギフト", ScreenKit.Text(MainWindow.Instance!, "btnSign/Text"));

        ScreenKit.Press(boot.Host, MainWindow.Instance!, "btnSign");
        boot.Host.Step(2);

        Assert.True(ScreenKit.IsOpen(nameof(QvMsgTipWindow)));
        Assert.Equal("近日公開！", ScreenKit.Text(QvMsgTipWindow.Instance!, "Root/imgBG/txtTitle"));
        Assert.False(ScreenKit.IsOpen(nameof(ShopWindow)));
        // The tip goes by itself; the home screen stays.
        boot.Host.Advance(2.5f);
        Assert.False(ScreenKit.IsOpen(nameof(QvMsgTipWindow)));
        Assert.True(MainWindow.Instance!.hasOpen);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void The_game_over_state_shows_its_screen_titled_in_the_current_language()
    {
        using var boot = ScreenKit.Boot();
        GameStateMgr.Instance.SwitchState(GameState.GameOver);
        boot.Host.Advance(0.5f);

        // Exact equality: a battle window left open by the switch would fail here.
        Assert.Equal(new[] { nameof(GameOverWindow) }, WindowMgr.Instance.openList);
        var over = GameOverWindow.Instance!;
        Assert.Equal("Game Over", ScreenKit.Text(over, "Root/Title/Text"));
        SettingsMgr.Instance.CurLang = LanguageCode.German;
        boot.Host.Step(2);
        Assert.Equal("Spielende", ScreenKit.Text(over, "Root/Title/Text"));
        ScreenKit.NoErrors();
    }
}
