/*
 * Wins a level, leaves the level-complete screen and checks the rating prompt that follows. An
 * answer is traced in three places: the stored flag behind RateMgr, the analytics events beginning
 * with "Rate_", and the info log. The first acceptance asks for the in-app rating, a later one for
 * the store page, and a refusal records just the answer. WinAndGoOn has to run first, since it
 * boots the game and brings up the prompt.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>The rating prompt after the second level, its two answers, and the local rating stand-in's record of them.</summary>
[Collection(GameCollection.Name)]
public sealed class RateWindowTests
{
    private static RateWindow Rate => RateWindow.Instance!;

    // Boots at a level as if it had just been won and leaves the level-complete screen by "Next".
    private static GameBoot WinAndGoOn(int level)
    {
        // Storing the level before the boot makes it the one being won. The two seconds let the
        // level-complete screen come up, as Press fails on a button that is not shown. The caller
        // owns the returned boot and must dispose it.
        var boot = ScreenKit.Boot(() => LocalSave.SetInt("CUR_LEVEL", level));
        WindowMgr.Instance.OpenWindow<SuccessWindow>();
        boot.Host.Advance(2f);
        ScreenKit.Press(boot.Host, SuccessWindow.Instance!, "Root/propBg/bottom/btnNext");
        boot.Host.Advance(1f);
        return boot;
    }

    private static List<string> RateEvents(GameBoot boot) =>
        ScreenKit.Events(boot.Host).Where(e => e.StartsWith("Rate_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Winning_level_two_brings_the_prompt_once_and_accepting_it_asks_for_the_in_app_rating_and_remembers_it()
    {
        using var boot = WinAndGoOn(2);
        Assert.True(ScreenKit.IsOpen("RateWindow"));
        Assert.Equal("Enjoying Keyfall?", ScreenKit.Text(Rate, "Root/BG/txtTitle"));
        Assert.Equal("Rate Us", ScreenKit.Text(Rate, "Root/BG/btnYes/Text"));
        Assert.Equal("Not Now", ScreenKit.Text(Rate, "Root/BG/btnNo/Text"));
        int clicks = ScreenKit.Sounds(boot.Host, "btn");

        ScreenKit.Press(boot.Host, Rate, "Root/BG/btnYes");
        boot.Host.Advance(0.5f);

        Assert.False(Rate.hasOpen);
        Assert.Equal(clicks + 1, ScreenKit.Sounds(boot.Host, "btn"));
        Assert.True(RateMgr.Instance.Rate);
        // The default is 0, so reading 1 proves that the answer was written to the save.
        Assert.Equal(1, LocalSave.GetInt(RateMgr.RATE_KEY, 0));
        Assert.Equal(new[] { "Rate_Prompt_Yes", "Rate_InApp_Request" }, RateEvents(boot));
        var info = Log.Messages(LogLevel.Info);
        Assert.Contains("Rating prompt answered: yes", info);
        Assert.Contains("Rating: in-app rating flow requested", info);
        Assert.Contains("Show Rate", info);

        // The next won level does not ask again.
        WindowMgr.Instance.OpenWindow<SuccessWindow>();
        boot.Host.Advance(2f);
        ScreenKit.Press(boot.Host, SuccessWindow.Instance!, "Root/propBg/bottom/btnNext");
        boot.Host.Advance(1f);
        // Two wins from level 2 lead to level 4, which shows that the second "Next" took effect
        // and the prompt stayed away regardless.
        Assert.Equal(4, LevelMgr.Instance.levelInfo!.CurLevel);
        Assert.False(Rate.hasOpen);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_second_acceptance_sends_the_player_to_the_store_page_instead()
    {
        using var boot = WinAndGoOn(2);
        ScreenKit.Press(boot.Host, Rate, "Root/BG/btnYes");
        boot.Host.Advance(0.6f);
        // Sends the message directly, bringing the prompt back without another level being won.
        Send.SendMsg(SendType.ShowRate);
        boot.Host.Advance(0.5f);
        ScreenKit.Press(boot.Host, Rate, "Root/BG/btnYes");

        // The whole sequence is compared in order: the same answer leads to the in-app request
        // first and to the store page the second time.
        Assert.Equal(new[] { "Rate_Prompt_Yes", "Rate_InApp_Request", "Rate_Prompt_Yes", "Rate_StorePage_Request" }, RateEvents(boot));
        Assert.Contains("Rating: store page requested", Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Not_now_closes_the_prompt_with_the_close_sound_and_asks_for_nothing()
    {
        using var boot = WinAndGoOn(2);
        int closes = ScreenKit.Sounds(boot.Host, "close");
        ScreenKit.Press(boot.Host, Rate, "Root/BG/btnNo");
        boot.Host.Advance(0.5f);

        Assert.False(Rate.hasOpen);
        Assert.Equal(closes + 1, ScreenKit.Sounds(boot.Host, "close"));
        // Refusing leaves the flag unset, so the player does not count as having rated.
        Assert.False(RateMgr.Instance.Rate);
        Assert.Equal(new[] { "Rate_Prompt_No" }, RateEvents(boot));
        Assert.Contains("Rating prompt answered: no", Log.Messages(LogLevel.Info));
        ScreenKit.NoErrors();
    }
}
