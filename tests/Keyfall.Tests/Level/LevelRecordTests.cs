/*
 * Checks the level record: its default values, the table of box sizes, the clearing of locks, and
 * the JSON that LevelDataJson writes and reads. TryRead gets the level number the caller expects
 * and yields either a record or null with a reason. A record balances when the keys of each
 * colour, set by box size, match the locks of that colour and LockCount matches the locks held.
 * The acceptance and refusal tests for playable values start from one balanced text, SoundRecord,
 * and swap at most one fragment of it per row, so the swapped fragment decides the outcome.
 */
using System.Text.Json;
using Keyfall.Level;

namespace Keyfall.Tests.Level;

/// <summary>
/// xUnit runs classes that name the same collection one after another, not in parallel, and gives
/// them the collection's shared fixtures, if it has any.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelRecordTests
{
    /// <summary>
    /// Only 3, 5 and 7 have a length here; the other values tried give length 0 and model 2. Model
    /// 2 is also the right answer for size 7, so the model alone cannot tell a known size from an
    /// unknown one.
    /// </summary>
    [Theory]
    [InlineData(3, 0.59f, 0.295f, 0)]
    [InlineData(5, 0.76f, 0.38f, 1)]
    [InlineData(7, 1.34f, 0.67f, 2)]
    [InlineData(4, 0f, 0f, 2)]
    [InlineData(6, 0f, 0f, 2)]
    [InlineData(2, 0f, 0f, 2)]
    [InlineData(8, 0f, 0f, 2)]
    [InlineData(0, 0f, 0f, 2)]
    public void Box_sizes_have_fixed_lengths_and_models(int value, float length, float half, int boxId)
    {
        // Casting an undefined number to an enum does not throw in C#, so the table itself has to
        // cope with values such as 4 or 0.
        var type = (BoxType)value;
        Assert.Equal(length, BoxTypeTable.GetLength(type));
        Assert.Equal(half, BoxTypeTable.GetHalfLength(type));
        Assert.Equal(boxId, BoxTypeTable.GetBoxID(type));
    }

    [Fact]
    public void New_records_start_in_the_pile_closed_and_empty()
    {
        // The default must be -1 and not 0, because 0 keys left means a spent box.
        Assert.Equal(-1, new BoxData().remainKey);
        Assert.Equal(0, new LockData().lockState);
        var d = new LevelData();
        Assert.Empty(d.LayerTypeList);
        Assert.Empty(d.LockColorList);
        Assert.Empty(d.boxStack);
        Assert.Equal((0, 0, 0, false), (d.LevelID, d.StackType, d.LockCount, d.IsRow));
        Assert.Empty(new LayerData().boxDatas);
        // The sequence comparison is ordered, so moving a colour within SortColor fails here even
        // if none is lost.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, ColorData.SortColor.Select(c => (int)c));
    }

    [Fact]
    public void ClearLock_empties_every_plank_layer_and_the_layer_types()
    {
        var d = new LevelData();
        // Holds the same inner lists that go into the record. Once the outer lists are emptied
        // they can no longer be reached through it, so these references are the only way to see
        // that each plank was cleared too.
        var planks = new List<List<LockData>>();
        for (int i = 0; i < 3; i++)
        {
            var layer = new List<List<LockData>> { new() { new LockData { ColorID = 1 } }, new() { new LockData() } };
            d.LockColorList.Add(layer);
            // Gives the types -1, 0 and 1, so both random and shaped layers are covered.
            d.LayerTypeList.Add(i - 1);
            planks.AddRange(layer);
        }
        // Must be taken before ClearLock, since index 0 no longer exists afterwards.
        var firstLayer = d.LockColorList[0];

        d.ClearLock();

        Assert.Empty(d.LayerTypeList);
        Assert.Empty(d.LockColorList);
        Assert.Empty(firstLayer);
        Assert.All(planks, p => Assert.Empty(p));
    }

    /// <summary>
    /// The first locks of the plank are the open ones: Locks(4, 7, opened: 1) gives one lock in
    /// state 1, then six in state 0.
    /// </summary>
    private static List<LockData> Locks(int colour, int count, int opened) =>
        Enumerable.Range(0, count).Select(i => new LockData { ColorID = colour, lockState = i < opened ? 1 : 0 }).ToList();

    [Fact]
    public void A_saved_record_keeps_field_order_integers_for_sizes_and_reads_back_equal()
    {
        var d = LevelKit.OneLayer(12, (BoxType.Large, 4), (BoxType.Small, 9));
        d.IsRow = true;
        d.StackType = 3;
        d.LockCount = 10; // 7 keys of colour 4 and 3 of colour 9, each with its lock
        // Position, rotation and keys left get values other than their defaults, so a field
        // dropped on the way would show.
        d.boxStack[0].boxDatas[0][0].Pos = new SerializableVector3(-0.4f, 0.34f, 0f);
        d.boxStack[0].boxDatas[0][0].RotationZ = 90f;
        d.boxStack[0].boxDatas[0][1].remainKey = 2;
        // One type per plank layer: two entries for the two layers added below. TryRead refuses a
        // record in which these counts differ.
        d.LayerTypeList.AddRange(new[] { 7, -1 });
        d.LockColorList.Add(new() { Locks(4, 7, opened: 1) });
        d.LockColorList.Add(new() { Locks(9, 3, opened: 0) });

        string text = LevelDataJson.Write(d);

        Assert.Contains("\n", text); // indented
        using var doc = JsonDocument.Parse(text);
        // Compares names in order, so adding, renaming or reordering a serialised member fails
        // here.
        Assert.Equal(new[] { "LevelID", "IsRow", "StackType", "LayerTypeList", "LockColorList", "boxStack", "LockCount" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        var box = doc.RootElement.GetProperty("boxStack")[0].GetProperty("boxDatas")[0][0];
        Assert.Equal(new[] { "BoxID", "length", "ColorID", "BoxType", "Pos", "localScale", "RotationZ", "remainKey" },
            box.EnumerateObject().Select(p => p.Name));
        // The size is stored as its number, 7 for Large, and not as the enum's name.
        Assert.Equal(JsonValueKind.Number, box.GetProperty("BoxType").ValueKind);
        Assert.Equal(7, box.GetProperty("BoxType").GetInt32());
        Assert.Equal(new[] { "x", "y", "z" }, box.GetProperty("Pos").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "ColorID", "lockState" },
            doc.RootElement.GetProperty("LockColorList")[0][0][0].EnumerateObject().Select(p => p.Name));

        Assert.True(LevelDataJson.TryRead(text, 12, out var back, out _));
        // Writing the copy again compares all the serialised data at once, without needing
        // equality on LevelData. A value lost in the first write would be missing from both texts,
        // so the asserts below check a few values directly.
        Assert.Equal(text, LevelDataJson.Write(back!));
        Assert.Equal(2, back!.boxStack[0].boxDatas[0][1].remainKey);
        Assert.Equal(BoxType.Large, back.boxStack[0].boxDatas[0][0].BoxType);
        Assert.Equal(0.34f, back.boxStack[0].boxDatas[0][0].Pos.y);
    }

    [Fact]
    public void A_box_object_missing_keys_reads_with_the_constructor_values()
    {
        // The box leaves out length, Pos, RotationZ and remainKey, and the locks leave out
        // lockState. Five locks of colour 2 match the five keys of a size 5 box, so the record
        // still balances.
        const string text = "{\"LevelID\":3,\"LayerTypeList\":[-1],\"LockColorList\":[[[{\"ColorID\":2},{\"ColorID\":2},{\"ColorID\":2},{\"ColorID\":2},{\"ColorID\":2}]]],"
            + "\"LockCount\":5,\"boxStack\":[{\"boxDatas\":[[{\"BoxID\":1,\"ColorID\":2,\"BoxType\":5,\"localScale\":1.0}]]}]}";
        Assert.True(LevelDataJson.TryRead(text, 3, out var d, out var problem), problem);
        var b = d!.boxStack[0].boxDatas[0][0];
        Assert.Equal((-1, BoxType.Medium, 0f), (b.remainKey, b.BoxType, b.RotationZ));
        Assert.All(LevelKit.Locks(d), l => Assert.Equal(0, l.lockState));
    }

    [Theory]
    [InlineData("{not json", "")]
    [InlineData("[1,2,3]", "")]
    [InlineData("null", "null")]
    [InlineData("{\"LevelID\":4,\"boxStack\":[{\"boxDatas\":[[{\"BoxType\":3}]]}]}", "level 4")]
    [InlineData("{\"LevelID\":5,\"LockColorList\":null,\"boxStack\":[{\"boxDatas\":[[{\"BoxType\":3}]]}]}", "missing")]
    [InlineData("{\"LevelID\":5,\"LayerTypeList\":[1],\"boxStack\":[{\"boxDatas\":[[{\"BoxType\":3}]]}]}", "differ")]
    [InlineData("{\"LevelID\":5,\"boxStack\":[]}", "no layers")]
    [InlineData("{\"LevelID\":5,\"boxStack\":[{\"boxDatas\":[[null]]}]}", "box")]
    [InlineData("{\"LevelID\":5,\"LayerTypeList\":[1],\"LockColorList\":[[[null]]],\"boxStack\":[{\"boxDatas\":[[{\"BoxType\":3}]]}]}", "lock")]
    public void Records_that_cannot_be_trusted_are_refused_with_a_reason(string text, string reasonPart)
    {
        // The expected level is 5 in each row, which is why the otherwise well-formed record for
        // level 4 is refused.
        Assert.False(LevelDataJson.TryRead(text, 5, out var d, out var problem));
        Assert.Null(d);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Contains(reasonPart, problem);
    }

    // One small green box, its three green locks (one open) on one plank: a record that plays.
    private const string SoundRecord =
        "{\"LevelID\":5,\"LayerTypeList\":[-1],\"LockColorList\":[[[{\"ColorID\":1,\"lockState\":1},{\"ColorID\":1,\"lockState\":0},{\"ColorID\":1,\"lockState\":0}]]],"
        + "\"boxStack\":[{\"boxDatas\":[[{\"BoxID\":0,\"ColorID\":1,\"BoxType\":3,\"remainKey\":2}]]}],\"LockCount\":3}";

    /// <summary>
    /// The first row swaps a fragment for itself and so reads SoundRecord unchanged. The others
    /// touch the edges: -1, 0 and 3 keys left for a three-key box, and pattern 14. Closing the open
    /// lock leaves LockCount at 3, as open and closed locks both count.
    /// </summary>
    [Theory]
    [InlineData("\"remainKey\":2", "\"remainKey\":2")]
    [InlineData("\"remainKey\":2", "\"remainKey\":3")]  // just gone to a cache slot, every key still in it
    [InlineData("\"remainKey\":2", "\"remainKey\":0")]  // spent
    [InlineData("\"remainKey\":2", "\"remainKey\":-1")] // still in the pile
    [InlineData("\"lockState\":1", "\"lockState\":0")]
    [InlineData("\"LayerTypeList\":[-1]", "\"LayerTypeList\":[14]")] // the last of the patterns
    public void A_record_that_balances_and_stays_in_range_reads(string part, string replacement)
    {
        Assert.True(LevelDataJson.TryRead(SoundRecord.Replace(part, replacement), 5, out var d, out var problem), problem);
        Assert.Equal(3, d!.LockCount);
    }

    /// <summary>
    /// Balance is checked per colour, not just in total: recolouring one lock from 1 to 2 still
    /// leaves three locks and LockCount 3, but colour 1 then has 3 keys and 2 locks. In the last
    /// two rows, 1e309 is too large even for a double, while -1e39 overflows only a float, whose
    /// limit is about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"BoxType\":3", "\"BoxType\":4", "size 4")]
    [InlineData("\"BoxType\":3", "\"BoxType\":2000000000", "size 2000000000")]
    [InlineData("\"ColorID\":1,\"BoxType\"", "\"ColorID\":0,\"BoxType\"", "box has the colour 0")]
    [InlineData("\"ColorID\":1,\"BoxType\"", "\"ColorID\":10,\"BoxType\"", "box has the colour 10")]
    [InlineData("{\"ColorID\":1,\"lockState\":1}", "{\"ColorID\":-3,\"lockState\":1}", "lock has the colour -3")]
    [InlineData("\"lockState\":1", "\"lockState\":2", "state 2")]
    [InlineData("\"remainKey\":2", "\"remainKey\":4", "4 keys left")]
    [InlineData("\"remainKey\":2", "\"remainKey\":-2", "-2 keys left")]
    [InlineData(",{\"ColorID\":1,\"lockState\":0}]]]", "]]]", "3 keys but 2 locks")]
    [InlineData("{\"ColorID\":1,\"lockState\":1}", "{\"ColorID\":2,\"lockState\":1}", "colour 1 has 3 keys but 2 locks")]
    [InlineData("\"LockCount\":3", "\"LockCount\":4", "counts 4 locks but holds 3")]
    [InlineData("[[{\"BoxID\"", "[[],[{\"BoxID\"", "pile layer is empty")]
    [InlineData("\"boxDatas\":[[{", "\"boxDatas\":[[]]},{\"boxDatas\":[[{", "pile layer is empty")]
    [InlineData("\"BoxID\":0", "\"BoxID\":2", "size 3 has the model 2")]
    [InlineData("\"LayerTypeList\":[-1]", "\"LayerTypeList\":[15]", "plank layer 0 has the pattern 15")] // no shape to draw it with
    [InlineData("\"LayerTypeList\":[-1]", "\"LayerTypeList\":[-2]", "plank layer 0 has the pattern -2")]   // drawn large, three keys would be seven
    [InlineData("\"remainKey\":2", "\"remainKey\":2,\"RotationZ\":1e309", "no finite number")] // read as infinity; no save could write it again
    [InlineData("\"BoxType\":3", "\"BoxType\":3,\"Pos\":{\"x\":-1e39,\"y\":0,\"z\":0}", "no finite number")]
    public void A_record_whose_values_cannot_be_played_is_refused(string part, string replacement, string reasonPart)
    {
        // Replace returns the text unchanged when it finds no match, so this catches a row that no
        // longer fits SoundRecord before it shows up as a puzzling successful read.
        Assert.Contains(part, SoundRecord);
        Assert.False(LevelDataJson.TryRead(SoundRecord.Replace(part, replacement), 5, out var d, out var problem));
        Assert.Null(d);
        Assert.Contains(reasonPart, problem);
    }

    [Fact]
    public void Vectors_convert_both_ways()
    {
        // The declared types on the left, with no cast, make the compiler use the implicit
        // conversion in each direction. The numbers are exact in binary, so plain equality holds.
        System.Numerics.Vector3 v = new SerializableVector3(1.5f, -2f, 0.25f);
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 0.25f), v);
        SerializableVector3 s = new System.Numerics.Vector3(3f, 4f, 5f);
        Assert.Equal((3f, 4f, 5f), (s.x, s.y, s.z));
    }
}
