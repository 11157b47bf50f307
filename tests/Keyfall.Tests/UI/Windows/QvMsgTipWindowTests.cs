/*
 * Follows the short tip message through its life: shown, waiting, shrinking away, gone. The tests
 * step the game clock to either side of each change, so they pin the timing to a narrow span and
 * not to an exact frame. The field coDelay tells the phases apart, being null while the tip waits
 * and set once its closing has begun.
 */
using Keyfall.UI;

namespace Keyfall.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class QvMsgTipWindowTests
{
    private static QvMsgTipWindow Tip => QvMsgTipWindow.Instance!;

    /// <summary>
    /// Stays true during the closing animation and turns false when the tip is really gone.
    /// </summary>
    private static bool Visible => Tip.Owner.ActiveSelf;

    [Fact]
    public void A_tip_closes_by_itself_two_seconds_after_it_opens()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        Tip.ShowTip("No Goals", Array.Empty<object>());
        Assert.Equal("TipsPanel", Tip.Node.Parent!.Name);
        Assert.Equal("No Goals", ScreenKit.Text(Tip, "Root/imgBG/txtTitle"));

        host.Advance(1.4f);
        Assert.Null(Tip.coDelay);
        host.Advance(0.2f); // 1.6 s: the closing has begun and the band shrinks away
        Assert.NotNull(Tip.coDelay);
        Assert.True(Visible);
        host.Advance(0.3f); // 1.9 s
        Assert.True(Visible);
        Assert.True(Tip.Node.Find("Root/imgBG")!.LocalScale.X < 0.9f);
        host.Advance(0.2f); // 2.1 s
        Assert.False(Visible);
        Assert.False(Tip.hasOpen);
        Assert.Null(Tip.coDelay);
    }

    [Fact]
    public void Tapping_the_tip_closes_it_half_a_second_later()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        Tip.ShowNoAdTip();
        host.Advance(0.2f);

        ScreenKit.Press(host, Tip, "Root/btnClose");
        // The tap starts the closing at once; the tip is still there after 0.4 s and gone by 0.6
        // s.
        Assert.NotNull(Tip.coDelay);
        host.Advance(0.4f);
        Assert.True(Visible);
        host.Advance(0.2f);
        Assert.False(Visible);
    }

    [Fact]
    public void A_new_tip_while_one_shows_replaces_the_words_and_keeps_the_count_going()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        Tip.ShowTip("No Goals", Array.Empty<object>());
        host.Advance(1f);

        Tip.ShowNoAdTip();
        Assert.Equal("No Ad Ready!", ScreenKit.Text(Tip, "Root/imgBG/txtTitle"));
        // Had the second tip restarted the count, only 1.2 s would have passed and it would still
        // show.
        host.Advance(1.2f); // 2.2 s after the first
        Assert.False(Visible);
    }

    [Fact]
    public void A_tip_shown_again_after_being_closed_during_its_closing_counts_its_time_afresh()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        Tip.ShowTip("No Goals", Array.Empty<object>());
        host.Advance(1.6f); // closing
        Assert.NotNull(Tip.coDelay);
        WindowMgr.Instance.CloseWindow<QvMsgTipWindow>(); // a state switch closes every window

        Tip.ShowTip("No Goals", Array.Empty<object>());
        // The interrupted closing must leave nothing behind, or the new tip would be cut short. It
        // still shows at 1.4 s and is gone at 2.1 s, the timing of a first tip.
        Assert.Null(Tip.coDelay);
        host.Advance(1.4f);
        Assert.True(Visible);
        host.Advance(0.7f);
        Assert.False(Visible);
    }

    [Fact]
    public void A_tip_formats_its_words_with_the_values_given()
    {
        using var boot = ScreenKit.Boot();
        Tip.ShowTip("Level {0}", new object[] { 12 });
        Assert.Equal("Level 12", ScreenKit.Text(Tip, "Root/imgBG/txtTitle"));
    }
}
