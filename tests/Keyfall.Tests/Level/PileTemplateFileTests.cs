using Keyfall.Engine.Hosting;
using Keyfall.Level;

namespace Keyfall.Tests.Level;

/// <summary>The shipped pile templates must be playable piles in the same frame as the generated pyramid.</summary>
[Collection(GameCollection.Name)]
public sealed class PileTemplateFileTests
{
    // Rows sit 0.64 apart; a box reaches a little less than half that across its row.
    private const float HalfDepth = 0.3f;

    private static bool Overlap(BoxData a, BoxData b) =>
        MathF.Abs(a.Pos.x - b.Pos.x) < BoxTypeTable.GetHalfLength(a.BoxType) + BoxTypeTable.GetHalfLength(b.BoxType) - LevelKit.Eps
        && MathF.Abs(a.Pos.y - b.Pos.y) < 2 * HalfDepth;

    public static TheoryData<int> TemplateIndexes()
    {
        using var host = new HeadlessHost();
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelKit.LoadTemplates().SpecialBasketLayerTypeList.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void The_file_holds_at_least_six_special_templates_and_the_normal_list()
    {
        using var host = new HeadlessHost();
        var t = LevelKit.LoadTemplates();
        Assert.True(t.SpecialBasketLayerTypeList.Count >= 6);
        Assert.NotEmpty(t.NormalBasketLayerTypeList);
        Assert.All(t.NormalBasketLayerTypeList.SelectMany(x => x).SelectMany(x => x), b => Assert.Contains(b.BoxType, Enum.GetValues<BoxType>()));
    }

    [Theory]
    [MemberData(nameof(TemplateIndexes))]
    public void Every_template_is_a_sound_pile(int index)
    {
        using var host = new HeadlessHost();
        var layers = LevelKit.LoadTemplates().SpecialBasketLayerTypeList[index];

        Assert.InRange(layers.Count, 4, 9);
        Assert.All(layers, l => Assert.NotEmpty(l));
        foreach (var b in layers.SelectMany(l => l))
        {
            Assert.Contains(b.BoxType, new[] { BoxType.Small, BoxType.Medium, BoxType.Large });
            Assert.Equal(BoxTypeTable.GetBoxID(b.BoxType), b.BoxID);
            Assert.Equal(-1, b.remainKey);
            Assert.Equal(0, b.ColorID); // colours are drawn per level
            Assert.Equal(1f, b.localScale);
            Assert.Equal(0f, b.RotationZ);
            Assert.Equal(0f, b.Pos.z);
            // Same frame as the pyramid: rows on the 0.32 grid shifted by the row offset, x within the room's width.
            float rowSteps = (b.Pos.y + 0.3f) / 0.32f;
            Assert.True(MathF.Abs(rowSteps - MathF.Round(rowSteps)) < 1e-3f, $"row line y={b.Pos.y}");
            Assert.InRange(b.Pos.x, -0.4f - 2.3f, -0.4f + 2.3f);
        }

        for (int li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            for (int a = 0; a < layer.Count; a++)
                for (int c = a + 1; c < layer.Count; c++)
                    Assert.False(Overlap(layer[a], layer[c]), $"layer {li}: boxes {a} and {c} overlap");

            // Each layer is roughly centred on the pile's axis.
            float left = layer.Min(b => b.Pos.x - BoxTypeTable.GetHalfLength(b.BoxType));
            float right = layer.Max(b => b.Pos.x + BoxTypeTable.GetHalfLength(b.BoxType));
            Assert.InRange((left + right) / 2f, -0.4f - 0.35f, -0.4f + 0.35f);

            if (li > 0)
                Assert.True(layers[li - 1].Any(up => layer.Any(down => Overlap(up, down))),
                    $"layer {li - 1} covers nothing of layer {li}");
        }
    }
}
