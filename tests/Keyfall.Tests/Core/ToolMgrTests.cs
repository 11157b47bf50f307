/*
 * Exercises the shared helpers in ToolMgr and Util: delayed calls, number shortening, random
 * draws, list tools, JSON loading and scene edits. Delayed calls advance only when the test steps
 * its host, so the frame or second in which they fire can be pinned down. Number shortening takes
 * its suffixes from the static RefUnits cache, which LoadUnits must fill first. Random tests set
 * the source in GameRandom before they draw.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class ToolMgrTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ToolMgr Tools => ToolMgr.Instance;

    /// <summary>A random source that fails the test if anything draws from it.</summary>
    private sealed class NoDraws : Random
    {
        public override int Next(int minValue, int maxValue) => throw new InvalidOperationException("drew a number");
        public override int Next() => throw new InvalidOperationException("drew a number");
        public override float NextSingle() => throw new InvalidOperationException("drew a number");
    }

    [Fact]
    public void A_delayed_call_of_zero_seconds_runs_on_the_next_frame_never_in_the_same_one()
    {
        int calls = 0;
        Tools.DelayCallBack(() => calls++, 0f);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        // Three more frames show that the call is made once and not repeated.
        _host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_waits_scaled_game_time()
    {
        int calls = 0;
        // At half speed, 1.9 s on the host are 0.95 s of game time, just short of the delay. The
        // next 0.2 s bring it to 1.05 s.
        _host.World.Time.TimeScale = 0.5f;
        Tools.DelayCallBack(() => calls++, 1f);
        _host.Advance(1.9f);
        Assert.Equal(0, calls);
        _host.Advance(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_can_be_stopped_through_its_routine()
    {
        int calls = 0;
        // CoDelayCallBack only gives the routine. The caller starts it and so holds the handle
        // needed to stop it.
        var routine = Tools.CoDelayCallBack(() => calls++, 0.5f);
        var handle = CoDelegator.Coroutine(routine);
        CoDelegator.StopCoroutineEx(handle);
        _host.Advance(1f);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Builds a units table with ids counted from 0 and loads it into the static cache that ACNum
    /// reads, so "K" is row 0 and "M" is row 1.
    /// </summary>
    private static void LoadUnits(params string[] parts)
    {
        var text = "# units\nUnitsID\tPart\n" + string.Concat(parts.Select((p, i) => $"{i}\t{p}\n"));
        D2TableMgr.LoadByTable(RefUnits.cacheMap, D2TableMgr.LoadTableByText("units", text, 2, 3));
    }

    /// <summary>
    /// The threshold is 10 to the power of unitCount, but the steps stay at 1000: with four digits
    /// 9999 is left whole while 12345 becomes 12.3K. Scaled values are floored to two decimals and
    /// then rounded to one, so 2345678 goes through 2.34 to 2.3M.
    /// </summary>
    [Theory]
    [InlineData(999d, false, 3, "999")]
    [InlineData(999.46d, true, 3, "999.5")]
    [InlineData(0d, false, 3, "0")]
    [InlineData(1500d, false, 3, "1.5K")]
    [InlineData(1000d, false, 3, "1K")]
    [InlineData(1150d, false, 3, "1.2K")]      // 1.15 exactly, not 1.14 from a binary division
    [InlineData(1999d, false, 3, "2K")]        // floored to 1.99, shown with one decimal
    [InlineData(2345678d, false, 3, "2.3M")]
    [InlineData(7_000_000_000d, false, 3, "7B")]
    [InlineData(9999d, false, 4, "9999")]      // four digits: the threshold is 10^4
    [InlineData(12345d, false, 4, "12.3K")]
    public void ACNum_shortens_numbers_with_the_unit_suffixes_of_the_table(double num, bool getFloat, int unitCount, string expected)
    {
        // T only lengthens the table. Unit k is shown while k is below the row count, so four rows
        // are needed before B, the third unit, can appear.
        LoadUnits("K", "M", "B", "T");
        Assert.Equal(expected, Tools.ACNum(num, getFloat, unitCount));
    }

    [Fact]
    public void A_unit_past_the_last_but_one_row_of_the_table_is_left_off()
    {
        LoadUnits("K");
        Assert.Equal("1.5", Tools.ACNum(1500, false, 3)); // one row only: k = 1 is not below the row count
        LoadUnits("K", "M");
        Assert.Equal("1.5K", Tools.ACNum(1500, false, 3));
        // 1,500,000 needs k = 2, which is not below the two rows. The number is still divided down
        // to 1.5 and only its suffix is dropped.
        Assert.Equal("1.5", Tools.ACNum(1_500_000, false, 3));
        Assert.Equal(string.Empty, Tools.GetUnit(0));
    }

    [Fact]
    [ExpectsErrors("getrandom list is null")]
    public void RandomRange_answers_one_value_without_drawing_and_an_empty_list_with_zero()
    {
        // Any of the overridden draws now throws, so getting 7 back shows that a one-value list is
        // answered without them.
        GameRandom.Use(new NoDraws());
        Assert.Equal(7, Tools.RandomRange(new List<int> { 7 }));
        Assert.Equal(0, Tools.RandomRange(new List<int>()));
        Assert.Contains("getrandom list is null", Log.Messages(LogLevel.Error));

        // Must come before the loop, which needs a working source in place of the throwing one.
        // The fixed seed makes the draws repeatable.
        GameRandom.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(Tools.RandomRange(new List<int> { 2, 4, 100 }));
        // Only the first two values count, as inclusive bounds. So 3 turns up although it is not
        // in the list, and 100 never does.
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void Draw_helpers_keep_their_bounds()
    {
        GameRandom.Seed(11);
        var inclusive = new HashSet<int>();
        var exclusive = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            inclusive.Add(Tools.RangeWithMax(1, 3));
            exclusive.Add(Tools.Range(1, 3));
        }
        Assert.Equal(new[] { 1, 2, 3 }, inclusive.Order());
        Assert.Equal(new[] { 1, 2 }, exclusive.Order());
        // Equal bounds give that bound, even though the upper one is otherwise excluded.
        Assert.Equal(5, Tools.Range(5, 5));
        // Rounds down to a multiple of 5, toward negative infinity and not toward zero: 14.9 gives
        // 10 and -0.1 gives -5.
        Assert.Equal(new[] { 10, 10, 15, -5 }, new[] { 10f, 14.9f, 15f, -0.1f }.Select(Tools.FloorToPrevious5));
    }

    [Fact]
    public void List_tools_copy_shuffle_and_cut()
    {
        var three = new List<int> { 1, 2, 3 };
        Assert.Equal(three, Tools.GetArrByCount(three, 5));
        Assert.Equal(new[] { 1, 2 }, Tools.GetArrByCount(three, 2));
        // Asking for more than there is gives all the elements, but still in a new list, so
        // changing the result leaves the source alone.
        Assert.NotSame(three, Tools.GetArrByCount(three, 5));

        GameRandom.Seed(5);
        var deck = Enumerable.Range(0, 20).ToList();
        Tools.ShuffleArray(deck);
        // Sorting the deck must give 0 to 19 again, so the shuffle neither loses nor repeats a
        // card. The next line makes sure that the order did change.
        Assert.Equal(Enumerable.Range(0, 20), deck.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), deck);

        // The copy is a new outer list sharing its elements.
        var rows = new List<List<int>> { new() { 1 }, new() { 2 } };
        var copy = Tools.DeepCopyList(rows);
        Assert.NotSame(rows, copy);
        Assert.Same(rows[0], copy[0]);
    }

    [Fact]
    [ExpectsErrors("Failed Load_RefJson from Refjson/NoSuchJson")]
    public void Loader_reads_json_from_the_store_or_gives_nothing()
    {
        LocalSave.SetString("cfg", "{\"A\":3}");
        // With false the name is a key in LocalSave. With true it is an asset under Refjson, and a
        // miss there is logged.
        Assert.Equal(3, Tools.Loader<Cfg>("cfg", false)!.A);
        Assert.Null(Tools.Loader<Cfg>("absent", false));
        Assert.Null(Tools.Loader<Cfg>("NoSuchJson", true));
        Assert.Contains("Failed Load_RefJson from Refjson/NoSuchJson", Log.Messages(LogLevel.Error));
    }

    public sealed class Cfg
    {
        public int A;
    }

    [Fact]
    public void Util_changes_only_what_it_is_asked_to()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Prop", root.Node);
        var leaf = new SceneObject("btnTool", child.Node);
        leaf.Node.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        Assert.Null(Util.GetChildControl<Probe>(root, "Prop/btnTool")); // the path is there, the component not yet
        Util.AddMissingComponent<Probe>(leaf);
        var probe = Util.GetChildControl<Probe>(root, "Prop/btnTool");
        Assert.NotNull(probe);
        // Given a component instead of an object, it looks on that component's object, finds the
        // existing Probe and adds no second one.
        Assert.Same(probe, Util.AddMissingComponent<Probe>(probe));
        Assert.Single(leaf.GetComponents<Probe>());
        Assert.Null(Util.GetChildControl<Probe>(root, "Prop/missing"));

        Util.SetPosX(leaf.Node, 9);
        Assert.Equal(new System.Numerics.Vector3(9, 2, 3), leaf.Node.LocalPosition);

        Util.SetExpandActive(child, false);
        // Only the parent "Prop" was switched off, yet the probe on its child hears it, because a
        // child goes inactive with its parent.
        Assert.Equal(1, probe!.Disables);
        Util.SetExpandActive(child, false);
        // Asking for the state it already has must not raise OnDisable again.
        Assert.Equal(1, probe.Disables);
    }

    /// <summary>
    /// Counts how often it is disabled, which shows whether a SetExpandActive call really changed
    /// anything.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Disables;
        protected override void OnDisable() => Disables++;
    }
}
