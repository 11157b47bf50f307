/*
 * Checks how tab-separated text becomes typed game data, and what is logged when it is malformed.
 * The text first goes through LoadTableByText, which gives ordered rows of string cells keyed by
 * their first cell. LoadByTable then turns those rows into typed objects in a cache dictionary.
 * Later tests go in through RefDataMgr and LocalAssetMgr, which fetch the tables by name. The row
 * caches and the log are static, so a test reads its results from them as well as from return
 * values.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because they share
/// static managers, caches and the log.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own host and disposes it at the end.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the log anew on each access, so an assertion sees the errors logged up to that point.
    /// </summary>
    private static IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error).ToList();

    private static OrderedDictionary<string, Dictionary<string, string>> Parse(string text) =>
        D2TableMgr.LoadTableByText("t", text, 2, 3);

    [Fact]
    public void Rows_are_keyed_by_their_first_cell_with_trimmed_cells_and_missing_cells_empty()
    {
        // Names and cells carry stray spaces, and row 1 ends in a carriage return that must not
        // stay in "x". Row 2 stops after two cells, yet it still gets a Note entry.
        var table = Parse("comment line\n Id \tName\tNote \n1\t Ann \tx\r\n2\tBob\n");
        Assert.Equal(new[] { "1", "2" }, table.Keys);
        Assert.Equal(new Dictionary<string, string> { ["Id"] = "1", ["Name"] = "Ann", ["Note"] = "x" }, table["1"]);
        Assert.Equal(string.Empty, table["2"]["Note"]);
        Assert.Empty(Errors);
    }

    [Fact]
    [ExpectsErrors("ParseTable fieldCnt null(fieldLine: 2), name: t")]
    public void A_blank_field_line_stops_the_table_at_its_first_row()
    {
        var table = Parse("comment\n   \n1\tA\n2\tB\n");
        Assert.Empty(table);
        // There is one error for the whole table, not one for each data row that follows.
        Assert.Equal(new[] { "ParseTable fieldCnt null(fieldLine: 2), name: t" }, Errors);
    }

    [Fact]
    [ExpectsErrors("ParseTable fieldCnt null(fieldLine: 2), name: t")]
    public void Empty_pieces_are_not_numbered_but_lines_of_spaces_are()
    {
        // The blank pieces between "comment" and the names vanish, so the names are line 2.
        var kept = Parse("comment\n\n\nId\tName\n1\tA\n");
        Assert.Equal(new[] { "1" }, kept.Keys);

        // A carriage-return line counts as line 2 and is skipped, so no names are ever read.
        var lost = Parse("comment\n\r\nId\tName\n1\tA\n");
        Assert.Empty(lost);
        Assert.Contains("ParseTable fieldCnt null(fieldLine: 2), name: t", Errors);
    }

    [Fact]
    [ExpectsErrors("这是一个空行,表:t , 行:3")]
    public void A_one_cell_row_is_reported_as_empty_and_skipped()
    {
        var table = Parse("c\nId\tName\nlonely\n2\tB\n");
        Assert.Equal(new[] { "2" }, table.Keys);
        // The message says "this is an empty line, table: t, line: 3", although the line does hold
        // one cell.
        Assert.Equal(new[] { "这是一个空行,表:t , 行:3" }, Errors);

        // With a single column, a one-cell row is a full row.
        Assert.Single(Parse("c\nId\nlonely\n"));
    }

    [Fact]
    [ExpectsErrors("ParseTable duplicate key, table: t, key: 1, line: 4")]
    public void A_repeated_key_keeps_the_first_row_and_reports_the_second()
    {
        var table = Parse("c\nId\tName\n1\tFirst\n1\tSecond\n2\tB\n");
        Assert.Equal("First", table["1"]["Name"]);
        Assert.Equal(new[] { "1", "2" }, table.Keys);
        Assert.Equal(new[] { "ParseTable duplicate key, table: t, key: 1, line: 4" }, Errors);
    }

    [Fact]
    [ExpectsErrors("is not a member of UnLockType", "解析错误 字段填写错误或是枚举不存在或是存在空行")]
    public void Rows_load_into_their_cache_with_bad_keys_as_zero_and_bad_rows_skipped()
    {
        var text = "shop items\nItemId\tUnLockType\tParam\tDesc\n" +
                   "1\tgold\t500\tGolden\n" +        // enum names in any case
                   "abc\tNone\t0\tKeyless\n" +       // an int key that does not parse is 0
                   "3\tPlatinum\t1\tBroken\n" +      // not a member: the row fails
                   "4\t99\t1\tNumber\n" +            // a number is no member name either
                   "5\t\tx\tDefaults\n";             // empty enum: the zero member; bad int: 0
        var cache = new Dictionary<int, RefShop>();
        // The load returns true even though two of the five rows fail, so the result does not tell
        // a caller that every row was read.
        Assert.True(D2TableMgr.LoadByTable(cache, D2TableMgr.LoadTableByText("shop", text, 2, 3)));

        // Sorted before comparing, since a Dictionary promises no order. Key 0 comes from "abc",
        // and rows 3 and 4 are left out.
        Assert.Equal(new[] { 0, 1, 5 }, cache.Keys.Order());
        Assert.Equal(UnLockType.Gold, cache[1].UnLockType);
        Assert.Equal(500, cache[1].Param);
        Assert.Equal(3, cache[1].line);
        Assert.Equal("Keyless", cache[0].Desc);
        Assert.Equal(UnLockType.None, cache[5].UnLockType);
        Assert.Equal(0, cache[5].Param);
        Assert.Contains("shop表第5行解析错误 字段填写错误或是枚举不存在或是存在空行", Errors);
        Assert.Contains("shop表第6行解析错误 字段填写错误或是枚举不存在或是存在空行", Errors);
        // The count is of rows that reached the cache: five rows less the two that failed.
        Assert.Contains("LoadTable:<shop> end !!! cnt:3", Log.Messages(LogLevel.Info));
        // This static field must be null again after a load, so that no cells of the last row stay
        // behind.
        Assert.Null(RefBase.lineValue);
    }

    [Fact]
    public void A_later_row_with_an_equal_key_replaces_the_earlier_one_in_the_cache()
    {
        // "01" and "1" are different cells but the same int key.
        var cache = new Dictionary<int, RefUnits>();
        // The text step compares keys as strings, so both rows pass it. They collide only once
        // parsed to int, and there the later row wins, whereas a key repeated as text keeps the
        // first.
        D2TableMgr.LoadByTable(cache, D2TableMgr.LoadTableByText("units", "u\nUnitsID\tPart\n1\tK\n01\tM\n", 2, 3));
        Assert.Equal("M", Assert.Single(cache).Value.Part);
    }

    [Fact]
    [ExpectsErrors("表\"RefUnits\"：第3行第Part列数据填写错误: ")]
    public void A_missing_column_is_reported_and_reads_as_the_default()
    {
        // The header has Other where RefUnits reads Part. The error ends after its colon because
        // there is no cell value to quote, and it names the class, not the table.
        var cache = new Dictionary<int, RefUnits>();
        D2TableMgr.LoadByTable(cache, D2TableMgr.LoadTableByText("units", "u\nUnitsID\tOther\n7\tK\n", 2, 3));
        // The row is kept despite the error, so one missing column does not cost the whole row.
        Assert.Equal(string.Empty, cache[7].Part);
        Assert.Contains("表\"RefUnits\"：第3行第Part列数据填写错误: ", Errors);
    }

    private sealed class Cells : RefBase
    {
        public int I;
        public float F;
        public bool B;
        public override string GetFirstKeyName() => "I";
        public override void LoadByLine(Dictionary<string, string> _value, int _line)
        {
            // The getters take only a column name and no cells, so the base class has to be given
            // the row before they are called.
            base.LoadByLine(_value, _line);
            I = GetInt("I");
            F = GetFloat("F");
            B = GetBool("B");
        }
    }

    [Theory]
    [InlineData("2", "1.5", "TRUE", 2, 1.5f, true)]
    [InlineData("2", "", "", 2, 0f, false)]
    [InlineData("2", "1,5", "false", 2, 0f, false)]    // en-US: a comma is no decimal point
    [InlineData("2", "x", "yes", 2, 0f, false)]
    [ExpectsErrors("列数据填写错误: yes")]
    public void Column_getters_read_en_US_numbers_and_booleans(string i, string f, string b, int ei, float ef, bool eb)
    {
        var cache = new Dictionary<int, Cells>();
        // Hands over one row of ready-made cells, so the text parser plays no part in the result.
        D2TableMgr.LoadGenericLineBySelf(cache, new Dictionary<string, string> { ["I"] = i, ["F"] = f, ["B"] = b }, 3);
        var row = cache[ei];
        Assert.Equal(ef, row.F);
        Assert.Equal(eb, row.B);
        // Works in both directions: the error must appear for "yes" and must be absent in the
        // cases with other cells.
        Assert.Equal(b == "yes", Log.Contains("列数据填写错误: yes", LogLevel.Error));
    }

    [Fact]
    [ExpectsErrors("error RefTask key:5", "error RefSign key:1", "error RefShop key:9", "error RefUnits key:0")]
    public void Lookups_of_absent_rows_are_logged_and_give_nothing()
    {
        // Nothing has been loaded in this test, so each lookup misses, including key 0, which gets
        // no special treatment.
        Assert.Null(RefTask.GetRef(5));
        Assert.Null(RefSign.GetRef(1));
        Assert.Null(RefShop.GetRef(9));
        Assert.Null(RefUnits.GetRef(0));
        Assert.Equal(new[] { "error RefTask key:5", "error RefSign key:1", "error RefShop key:9", "error RefUnits key:0" }, Errors);
    }

    [Fact]
    [ExpectsErrors("Failed Load_RefData from refdata/sign")]
    public void A_missing_table_is_logged_and_stays_empty_while_the_load_still_ends()
    {
        var load = RefDataMgr.Instance.Co_LoadGeneric(RefSign.cacheMap);
        var handle = CoDelegator.Coroutine(load);
        // No frame is stepped, so the routine must run to its end inside the call that starts it.
        Assert.True(handle.IsDone);
        // A failed load must also bring the static count of pending loads back to zero.
        Assert.Equal(0, BaseRefDataMgr<RefDataMgr>.pendings);
        Assert.Empty(RefSign.cacheMap);
        Assert.Contains("Failed Load_RefData from refdata/sign", Errors);
        Assert.Contains("LoadTable:<sign> end !!! cnt:0", Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_shipped_tables_load_with_every_language_column()
    {
        RefDataMgr.Instance.LoadGeneric(RefUnits.cacheMap);
        RefDataMgr.Instance.LoadGeneric(RefShop.cacheMap);
        RefDataMgr.Instance.LoadGeneric(RefLanguage.cacheMap);
        // An empty error list means that no row of the three tables was rejected and no column was
        // missing.
        Assert.Empty(Errors);
        Assert.Contains("LoadTable:<units> start ...", Log.Messages(LogLevel.Info));
        Assert.Equal("K", RefUnits.GetRef(0)!.Part);
        Assert.Equal(UnLockType.Gold, RefShop.GetRef(2)!.UnLockType);

        // The key of a language row is the English text itself, with its placeholder.
        var level = RefLanguage.cacheMap["Level {0}"];
        Assert.Equal("第{0}关", level.CN);
        Assert.Equal("第{0}關", level.ZH_TW);
        // Each column must hold visible text in each row. The row key is passed as the failure
        // message to show which line of the table is at fault.
        foreach (var row in RefLanguage.cacheMap.Values)
        {
            var columns = new[] { row.CN, row.DE, row.ES, row.FR, row.ID, row.IT, row.JA, row.KO, row.PT, row.RU, row.TH, row.TR, row.VI, row.ZH_TW };
            Assert.All(columns, c => Assert.False(string.IsNullOrWhiteSpace(c), row.Key));
            // Placeholders survive translation.
            if (row.Key.Contains("{0}")) Assert.All(columns, c => Assert.Contains("{0}", c));
        }
        // The line break stays written as backslash and n in the table; the lookup turns it into a break.
        Assert.Contains("Revive and unlock the slot.\\n Quickly use up a box of keys.", RefLanguage.cacheMap.Keys);
        Assert.Contains("No Goals", RefLanguage.cacheMap.Keys);
    }

    [Fact]
    [ExpectsErrors("Failed Load_RefData from refdata/nothing")]
    public void The_table_loader_hands_a_missing_asset_to_its_callback()
    {
        // Starts as a real object, so the null found at the end can only have come from the
        // callback.
        TextAsset? got = new("x", "y");
        bool called = false;
        LocalAssetMgr.Instance.Load_RefData("nothing", a => { called = true; got = a; });
        Assert.True(called);
        Assert.Null(got);
    }
}
