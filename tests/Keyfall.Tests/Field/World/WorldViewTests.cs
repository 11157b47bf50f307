/*
 * Drives the world view inside a headless field session and reads back what it did to its room,
 * its pile and the level info. Most tests start a session on a small hand-made pile, while the HUD
 * test uses a real level. Input arrives as UseProp messages, a button press or boxes opened
 * directly, and time moves only when the test steps or advances it. The static Finger and Tip of
 * the session show which guide or tip is up, so each session is disposed before the next test
 * starts.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Field;
using static Keyfall.Tests.Field.FieldKit;

namespace Keyfall.Tests.Field;

/// <summary>The world view's room: its visitors, the help hint, and the props it hands on.</summary>
[Collection(GameCollection.Name)]
public sealed class WorldViewTests
{
    /// <summary>
    /// A null kind goes with a count of zero: the per-visitor checks then run over an empty list,
    /// so the null is never used as a prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "Char_", 3)]
    [InlineData(1, "Char_Gangster", 1)]
    [InlineData(2, null, 0)]
    [InlineData(3, "Char_", 3)]
    [InlineData(4, "Char_Worker", 3)]
    [InlineData(5, null, 0)]
    [InlineData(6, null, 0)]
    public void Each_room_keeps_its_visitors_out_of_sight_until_the_level_is_won(int room, string? kind, int count)
    {
        using var s = Start();
        // The room number has to be written before Show, because the view built there is expected
        // to carry it as SceneIndex.
        s.Info.CurMapLevel = room;
        Show(s, Layers(true, Loose()));
        var view = s.View;
        Assert.Equal(room, view.SceneIndex);
        // Only the text before the first bracket is compared, so a name such as "Room_3(Clone)"
        // counts as Room_3.
        Assert.Equal("Room_" + room, view.itemGO!.Name.Split('(')[0].Trim());
        Assert.Equal(count, view.charList.Count);
        Assert.All(view.charList, c =>
        {
            Assert.StartsWith(kind!, c.Name);
            // The bare prefix would also accept "Char_Gangster" or "Char_Worker", so rooms with
            // plain visitors must show a digit from 1 to 3 after it.
            if (kind == "Char_") Assert.Matches("^Char_[123]", c.Name);
            Assert.False(c.ActiveSelf);
        });
        for (int i = 0; i < view.charList.Count; i++)
            Assert.Equal(view.charPointList[i].Position, view.charList[i].Node.Position);
        // Without visitors the points themselves are what must stay hidden until the win.
        if (count == 0) Assert.All(view.charPointList, p => Assert.False(p.Owner.ActiveSelf));

        OpenAll(view.inUseLayer[0]);
        Assert.All(view.charList, c => Assert.True(c.ActiveSelf));
        Assert.All(view.charPointList, p => Assert.True(p.Owner.ActiveSelf));
        // They pop in one after the other and stand at full size.
        s.Step();
        // After one frame the first visitor has grown further than the last, which proves the
        // stagger; a single visitor has nothing to be compared with.
        if (view.charList.Count > 1) Assert.True(view.charList[0].Node.LocalScale.X > view.charList[^1].Node.LocalScale.X);
        s.Advance(1.2f);
        Assert.All(view.charList, c => Assert.Equal(CharTemplates.Scale, c.Node.LocalScale.X, 3));
        Assert.All(view.charPointList, p => Assert.Equal(1f, p.LocalScale.X, 3));
    }

    [Fact]
    public void The_help_hint_hides_after_its_tap_and_comes_back_twenty_to_forty_seconds_later()
    {
        using var s = Start(make: () => Layers(true, Loose()));
        var hint = s.View.helpUI!;
        Assert.True(hint.Owner.ActiveSelf);
        hint.AnimEvent();
        Assert.False(hint.Owner.ActiveSelf);
        // 19.9 s stops just short of the earliest return at 20 s. The further 20.2 s below bring
        // the total to 40.1 s, just past the latest return at 40 s.
        s.Advance(19.9f);
        Assert.False(hint.Owner.ActiveSelf);
        // Back within the next twenty seconds; once back it taps again and may hide by itself, so
        // it is watched for rather than looked at once at the end.
        Assert.True(s.RunUntil(() => hint.Owner.ActiveSelf, 20.2f), "the hint did not come back within forty seconds");
    }

    [Fact]
    public void The_hint_hand_raises_its_event_by_itself_when_its_tap_ends()
    {
        using var s = Start(make: () => Layers(true, Loose()));
        var hint = s.View.helpUI!;
        // AnimEvent is not called here: the hint can only hide if its own animation raises the
        // event within five seconds.
        Assert.True(s.RunUntil(() => !hint.Owner.ActiveSelf, 5f), "the hand never finished its tap");
    }

    [Fact]
    public void A_refresh_the_pile_turns_down_costs_nothing_but_still_ends_the_first_use_guide()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose()));
        var view = s.View;
        int uses = s.Info.RefreshUseTimes;
        // With no box clickable the pile has nothing to move and refuses the refresh, yet
        // UseRefresh must still turn true and the finger go.
        foreach (var box in s.Pile.layerList.SelectMany(l => l.basketList)) box.canClick = false;
        Send.SendMsg(SendType.UseProp, PropType.RefreshBox);
        Assert.Equal(uses, s.Info.RefreshUseTimes);
        Assert.True(view.boxCacheProxy!.UseRefresh);
        Assert.Null(FieldSession.Finger);
    }

    [Fact]
    public void A_refresh_the_pile_takes_costs_one_use_and_the_guide_goes_only_once()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose()));
        int uses = s.Info.RefreshUseTimes;
        Send.SendMsg(SendType.UseProp, PropType.RefreshBox);
        s.Advance(1f);
        Send.SendMsg(SendType.UseProp, PropType.RefreshBox);
        Assert.Equal(uses - 2, s.Info.RefreshUseTimes);
        Assert.Null(FieldSession.Finger);
    }

    [Fact]
    public void The_huds_refresh_button_reaches_the_pile_through_the_world_view()
    {
        using var s = FieldSession.Start(level: 6);
        int uses = s.Info.RefreshUseTimes;
        Assert.True(uses > 0);
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        // The positions are copied into a list before the press; a lazy query would read them
        // after the move and find no difference.
        var before = boxes.Select(b => b.Node.Position).ToList();
        s.Press(Keyfall.UI.BattleWindow.Instance!.btnRefresh!);
        s.Advance(1f);
        Assert.Equal(uses - 1, s.Info.RefreshUseTimes);
        Assert.True(s.View.boxCacheProxy!.UseRefresh);
        // Another prop's guide may be showing on this level, so only the refresh finger is ruled
        // out, not every finger.
        Assert.NotEqual(FieldSession.Finger, PropType.RefreshBox);
        Assert.True(boxes.Where((b, i) => System.Numerics.Vector3.Distance(b.Node.Position, before[i]) > 0.01f).Any(), "the refresh moved no box");
    }

    [Fact]
    public void The_tool_box_goes_to_the_cache_and_a_prop_message_without_its_prop_is_ignored_with_a_warning()
    {
        using var s = Start(make: () => Layers(true, Loose()));
        int uses = s.Info.RefreshUseTimes;
        Send.SendMsg(SendType.UseProp, PropType.ToolBox);
        s.Step();
        Assert.Equal(BoxCacheProxy.NoGoalsTip, FieldSession.Tip); // an empty cache has nothing for the tool box
        // Three seconds let the first tip disappear, so the null check below speaks for the two
        // faulty messages: one without an argument, one with a string in place of a PropType.
        s.Advance(3f);
        Send.SendMsg(SendType.UseProp);
        Send.SendMsg(SendType.UseProp, "RefreshBox");
        s.Step();
        Assert.Null(FieldSession.Tip);
        Assert.Equal(uses, s.Info.RefreshUseTimes);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("UseProp", StringComparison.Ordinal));
    }
}
