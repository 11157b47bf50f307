/*
 * Checks what the analytics calls leave in analytics.jsonl in the host's data folder, and how the
 * tuning group is drawn, stored and shown in the version label. Event tests send through
 * TrackCustomEventMgr or SDKBundle and read the JSON lines back from disk. Group tests drive the
 * JsonMgr singleton against LocalSave, so the order in which they set the stored group and the
 * override matters.
 */
using System.Globalization;
using System.Text.Json;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Monetisation;

[Collection(GameCollection.Name)]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Answers with one fixed instant, so the written time can be compared as exact text.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Parses one JSON object per line. Clone detaches each element from its JsonDocument, so it
    /// can be kept on its own. A missing file gives an empty list, which is what a test of dropped
    /// events sees when nothing was written.
    /// </summary>
    private static List<JsonElement> Lines(HeadlessHost host)
    {
        var path = Path.Combine(host.DataDir, "analytics.jsonl");
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();
    }

    /// <summary>
    /// The last row mixes types: the float keeps a point, the integer gets no group separators and
    /// the bool is written as True.
    /// </summary>
    [Theory]
    [InlineData("Level_Success", new object[] { 12 }, "Level_Success:12")]
    [InlineData("Level_Fail", new object[] { 7, 35 }, "Level_Fail:7:35")]
    [InlineData("Level_Restart", new object[0], "Level_Restart")]
    [InlineData("Mixed", new object[] { 1.5f, 1234567, "x", true }, "Mixed:1.5:1234567:x:True")]
    public void Events_arrive_as_their_name_and_parameters_joined_by_colons(string name, object[] args, string identifier)
    {
        using var host = new HeadlessHost();
        var before = CultureInfo.CurrentCulture;
        // German culture would write 1.5 as "1,5", which makes a culture-dependent conversion
        // visible.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // the identifier never follows the machine's culture
        try
        {
            // The final 89 is milliseconds and must be padded to three digits, giving 07.089Z.
            AnalyticsLog.Clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
            TrackCustomEventMgr.Instance.TrackCustomEvent(name, args);
        }
        finally
        {
            // Restored even when the call throws, so later code on this thread does not inherit
            // the German format.
            CultureInfo.CurrentCulture = before;
        }

        var line = Assert.Single(Lines(host));
        Assert.Equal(new[] { "time", "identifier" }, line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(identifier, line.GetProperty("identifier").GetString());
        Assert.Equal("2026-03-04T05:06:07.089Z", line.GetProperty("time").GetString());
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The rows at 300 and 301 pin the limit: 300 is the last level sent.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(300, true)]
    [InlineData(301, false)]
    [InlineData(5000, false)]
    public void Events_of_levels_above_300_are_dropped(int level, bool sent)
    {
        using var host = new HeadlessHost();
        var events = TrackCustomEventMgr.Instance;
        // The first argument is the level the limit is checked against; the array only supplies
        // the parameters of the identifier.
        events.TrackCustomEvent(level, "Level_Begin_Repeat", new object[] { level });
        events.LevelTotalEvent(level);
        var expected = sent ? new[] { "Level_Begin_Repeat:" + level, "level_Total_Count" } : Array.Empty<string>();
        Assert.Equal(expected, Lines(host).Select(l => l.GetProperty("identifier").GetString()));
    }

    [Fact]
    [ExpectsErrors("More than  4 events count, please use other methods!")]
    public void More_than_four_parameters_is_logged_as_an_error_and_sent_anyway()
    {
        using var host = new HeadlessHost();
        SDKBundle.TrackCustomEvent("Big", new object[] { 1, 2, 3, 4 });
        // Four parameters are still allowed, so the error below can only come from the fifth.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        SDKBundle.TrackCustomEvent("Big", new object[] { 1, 2, 3, 4, 5 });

        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Event Error", error.Message);
        Assert.Contains("More than  4 events count, please use other methods!", error.Message);
        Assert.Equal(new[] { "Big:1:2:3:4", "Big:1:2:3:4:5" }, Lines(host).Select(l => l.GetProperty("identifier").GetString()));
    }

    [Fact]
    public void Without_parameters_an_event_is_its_name()
    {
        using var host = new HeadlessHost();
        // A null array counts as no parameters and leaves no trailing colon.
        SDKBundle.TrackCustomEvent("Plain", null!);
        Assert.Equal("Plain", Lines(host).Single().GetProperty("identifier").GetString());
    }

    [Fact]
    public void The_first_tuning_group_is_drawn_once_and_kept()
    {
        using var host = new HeadlessHost();
        AppInfo.Version = "1.0.2";
        var groups = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            // Zero stands for no group yet, so each round makes Init draw again.
            LocalSave.SetInt(JsonMgr.AB_GROUPiID_KEY, 0);
            GameRandom.Seed(seed);
            JsonMgr.Instance.Init();
            // Read by its literal name, which also ties AB_GROUPiID_KEY to that stored key.
            int g = LocalSave.GetInt("ABGroupID", 0);
            Assert.InRange(g, 1, 3);
            groups.Add(g);
            // The label is the app version, a zero and the group: group 2 gives "1.0.202".
            Assert.Equal("1.0.20" + g, JsonMgr.Instance.Version);
            Assert.Equal(JsonMgr.Instance.Version, SDKBundle.BuildVersion);

            JsonMgr.Instance.Init(); // a later start keeps the group
            Assert.Equal(g, LocalSave.GetInt("ABGroupID", 0));
            Assert.Equal(g, JsonMgr.Instance.GetMinusCount());
        }
        // The thirty seeds are fixed, so the draws repeat from run to run, and together they must
        // reach all three groups.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, groups);
    }

    [Fact]
    public void A_custom_tuning_number_overrides_the_group_and_its_label()
    {
        using var host = new HeadlessHost();
        AppInfo.Version = "2.1.0";
        var mgr = JsonMgr.Instance;
        // With no group stored and no override, the count is 0 and the label is the text "NULL".
        Assert.Equal((0, "NULL"), (mgr.GetMinusCount(), mgr.GetVersion()));

        LocalSave.SetInt("ABGroupID", 2);
        Assert.Equal("2.1.002", mgr.GetVersion());
        Assert.Equal(2, mgr.GetMinusCount());

        mgr.MinusCount = 5;
        // The stored group changes under the override to show that neither the label nor the count
        // follows it.
        LocalSave.SetInt("ABGroupID", 3);
        Assert.Equal("Custom", mgr.GetVersion());
        Assert.Equal(5, mgr.GetMinusCount());
        Assert.Equal("2.1.002", mgr.Version); // not re-read while overridden

        // Setting -1 lifts the override, after which the group decides again.
        mgr.MinusCount = -1;
        mgr.ABGroupID = 1;
        Assert.Equal(1, LocalSave.GetInt("ABGroupID", 0));
        Assert.Equal("2.1.001", mgr.GetVersion());
    }
}
