using System.Numerics;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Tests.UI.Windows;
using Keyfall.UI;

namespace Keyfall.Tests.Field.Templates;

[Collection(GameCollection.Name)]
public sealed class ColorSymbolTests
{
    private const string Row = "Root/BG/btnSymbols";
    private static readonly ColorType[] s_playable = Enum.GetValues<ColorType>().Where(c => c != ColorType.None).ToArray();

    /// <summary>
    /// A hand-made level: the front layer's locks in all nine colours; the generated pile
    /// recoloured, its first seven crates standing open in the cache slots with their keys out
    /// (colours <paramref name="firstInCache"/> on), every other crate in the pile, the nine
    /// colours in turn.
    /// </summary>
    private static LevelData AllColours(int firstInCache)
    {
        var data = FieldKit.Layers(true, new FieldKit.Layer(-1, new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 }, new[] { 7, 8, 9 } }));
        // Copies: the pile records of the level shown now belong to its crates until they are recycled.
        data.boxStack = data.boxStack.Select(l => new LayerData
        {
            boxDatas = l.boxDatas.Select(row => row.Select(b => new BoxData
            {
                BoxID = b.BoxID, length = b.length, ColorID = b.ColorID, BoxType = b.BoxType, Pos = b.Pos,
                localScale = b.localScale, RotationZ = b.RotationZ, remainKey = b.remainKey,
            }).ToList()).ToList(),
        }).ToList();
        var boxes = data.boxStack.SelectMany(l => l.boxDatas.SelectMany(b => b)).ToList();
        Assert.True(boxes.Count >= 7 + 9, $"the pile has {boxes.Count} crates, too few to show every colour");
        for (int i = 0; i < boxes.Count; i++)
        {
            bool inCache = i < 7;
            boxes[i].ColorID = inCache ? (firstInCache - 1 + i) % 9 + 1 : i % 9 + 1;
            boxes[i].remainKey = inCache ? (int)boxes[i].BoxType : -1;
        }
        return data;
    }

    private static ColorSymbolMark Mark(Node piece, string path) =>
        piece.Find(path)?.Owner.GetComponent<ColorSymbolMark>() ?? throw new InvalidOperationException($"{piece.Owner.Name} has no symbol at {path}");

    private static ColorF Look(Node piece, string path) =>
        piece.Find(path)?.Owner.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? throw new InvalidOperationException($"no look at {path}");

    /// <summary>Every symbol a player would see now, by its piece: (what, colour, mark, the look of what it lies on).</summary>
    private static List<(string What, int Colour, ColorSymbolMark Mark, ColorF Ground)> Pieces(World world)
    {
        var list = new List<(string, int, ColorSymbolMark, ColorF)>();
        foreach (var l in world.FindComponents<LockView>())
            if (!l.hasSkip && l.lockTr is { } padlock && padlock.Owner.ActiveInHierarchy)
                list.Add(("lock", l.ColorID, Mark(l.Node, "Lock/Model/Model/Lock/LockBody/Symbol"), Look(l.Node, "Lock/Model/Model/Lock/LockBody")));
        foreach (var b in world.FindComponents<BoxView>())
        {
            if (b.boxTr is not { } crate || !crate.Owner.ActiveInHierarchy) continue;
            var lid = Look(crate, "LockBox/Lid");
            if (b.targetCache is null)
            {
                list.Add(("crate in the pile", b.ColorID, Mark(b.Node, "LockBox/Trim/LidTrim/Symbol"), lid));
                continue;
            }
            // Open in its slot the lid stands up behind the crate: its underside faces the player.
            list.Add(("open crate", b.ColorID, Mark(crate, "Trim/LidTrim/SymbolInside"), lid));
            foreach (var key in b.keyList)
                if (key.keyTr is { } look && look.Owner.ActiveInHierarchy)
                    list.Add(("key", b.ColorID, Mark(look, "Symbol"), Look(look, "Symbol/Tag")));
        }
        return list;
    }

    private static bool IsSymbol(MeshHandle mesh) => Enum.GetValues<SymbolShape>().Any(s => ColorSymbols.Mesh(s) == mesh);

    private static bool Drawn(List<MeshDraw> frame, MeshRenderer r) =>
        frame.Any(d => d.Mesh == r.Mesh && Vector3.Distance(d.World.Translation, r.WorldMatrix.Translation) < 1e-4f);

    /// <summary>The meshes drawn in the next frame.</summary>
    private static List<MeshDraw> Frame(FieldSession s)
    {
        s.Step();
        return s.Host.Backend.LastFrame.Meshes;
    }

    /// <summary>Each colour's pieces draw its one symbol; the colours seen are returned by kind of piece.</summary>
    private static Dictionary<string, HashSet<int>> AssertEachPieceDrawsItsColoursSymbol(FieldSession s)
    {
        var frame = Frame(s);
        var seen = new Dictionary<string, HashSet<int>>();
        foreach (var (what, colour, mark, ground) in Pieces(s.Host.World))
        {
            var shape = ColorSymbols.Of((ColorType)colour);
            Assert.True(shape is not null, $"a {what} of colour {colour}");
            Assert.Equal((ColorType)colour, mark.Colour);
            var r = mark.Renderer!;
            Assert.True(r.IsActiveAndEnabled, $"the {what}'s symbol ({(ColorType)colour}) is switched off");
            Assert.Same(ColorSymbols.Mesh(shape!.Value), r.Mesh);
            Assert.True(Drawn(frame, r), $"the {what}'s symbol ({(ColorType)colour}) is not in the drawn frame");
            // Readable on the piece as it looks now (greyed, covered or live): 3:1 at least, as
            // asked of any mark a player must make out.
            float contrast = ColorSymbols.Contrast(mark.Ink!.Color, ground);
            Assert.True(contrast >= 3f, $"the {what}'s symbol ({(ColorType)colour}) stands out only {contrast:0.0}:1 on {ground}");
            (seen.TryGetValue(what, out var set) ? set : seen[what] = new HashSet<int>()).Add(colour);
        }
        return seen;
    }

    [Fact]
    public void The_nine_colours_have_nine_different_symbol_shapes()
    {
        var shapes = s_playable.Select(c => ColorSymbols.Of(c)).ToList();
        Assert.All(shapes, s => Assert.NotNull(s));
        Assert.Equal(9, shapes.Distinct().Count());
        Assert.Null(ColorSymbols.Of(ColorType.None));
        Assert.Null(ColorSymbols.Of((ColorType)42));
        // Different in what is drawn, not only in name: no two meshes have the same outline.
        var meshes = Enum.GetValues<SymbolShape>().Select(s => ColorSymbols.Mesh(s).Data.Positions).ToList();
        for (int i = 0; i < meshes.Count; i++)
            for (int j = i + 1; j < meshes.Count; j++)
                Assert.False(meshes[i].SequenceEqual(meshes[j]), $"{(SymbolShape)i} and {(SymbolShape)j} are drawn alike");
        Assert.All(meshes, m => Assert.True(m.Length >= 9, "a symbol with no face"));
    }

    [Fact]
    public void With_the_setting_on_every_lock_crate_and_key_draws_its_colours_symbol_and_with_it_off_none_is_drawn()
    {
        // A later level, for a pile with crates enough for every colour in the pile and in the slots.
        using var s = FieldSession.Start(level: 30);
        s.CheckBooks = false;
        FieldKit.Show(s, AllColours(1));
        Assert.False(SettingsMgr.Instance.ColourSymbols);
        Assert.DoesNotContain(Frame(s), d => IsSymbol(d.Mesh));

        WindowMgr.Instance.OpenWindow<SettingWindow>();
        s.Advance(0.5f);
        var w = SettingWindow.Instance!;
        Assert.True(w.Node.Find(Row + "/off")!.Owner.ActiveInHierarchy);
        WindowKit.Press(s.Host, w, Row);
        Assert.True(SettingsMgr.Instance.ColourSymbols);
        Assert.True(w.Node.Find(Row + "/on")!.Owner.ActiveInHierarchy);
        Assert.False(w.Node.Find(Row + "/off")!.Owner.ActiveInHierarchy);

        // At once, under the open window, on the level in play.
        var seen = AssertEachPieceDrawsItsColoursSymbol(s);
        Assert.Equal(s_playable.Select(c => (int)c), seen["lock"].Order());
        Assert.Equal(s_playable.Select(c => (int)c), seen["crate in the pile"].Order());
        Assert.Equal(Enumerable.Range(1, 7), seen["open crate"].Order());
        Assert.Equal(Enumerable.Range(1, 7), seen["key"].Order());

        // The same pooled pieces dealt out again in other colours show the new colours' symbols.
        // (A new level frees the slots; a rebuild of the same one leaves them to the crates in it.)
        LevelMgr.CurRemainCache = LevelMgr.MaxRemainCache;
        FieldKit.Show(s, AllColours(3));
        seen = AssertEachPieceDrawsItsColoursSymbol(s);
        Assert.Equal(Enumerable.Range(3, 7), seen["key"].Order());
        Assert.Equal(s_playable.Select(c => (int)c), seen["lock"].Order());

        WindowKit.Press(s.Host, w, Row);
        Assert.False(SettingsMgr.Instance.ColourSymbols);
        Assert.DoesNotContain(Frame(s), d => IsSymbol(d.Mesh));
        Assert.All(Pieces(s.Host.World), p => Assert.False(p.Mark.Renderer!.Enabled, $"a {p.What}'s symbol stays on"));
    }

    [Fact]
    public void A_key_flying_to_its_lock_keeps_its_symbol_and_a_lock_that_comes_forward_shows_one()
    {
        using var s = FieldSession.Start();
        WindowMgr.Instance.OpenWindow<SettingWindow>();
        s.Advance(0.5f);
        WindowKit.Press(s.Host, SettingWindow.Instance!, Row);
        WindowKit.Press(s.Host, SettingWindow.Instance!, "Root/btnClose");
        s.Advance(0.5f);

        var box = s.Boxes().First(b => FieldPlayer.HasReachableLock(b.ColorID));
        var shape = ColorSymbols.Mesh(ColorSymbols.Of((ColorType)box.ColorID)!.Value);
        s.Tap(box);
        Assert.True(s.RunUntil(() => s.Host.World.FindComponents<LockView>().Any(l => l.UseKey is { IsFlying: true }), 5f), "no key flew");
        var flying = s.Host.World.FindComponents<LockView>().First(l => l.UseKey is { IsFlying: true }).UseKey!;
        var mark = Mark(flying.keyTr!, "Symbol");
        Assert.Same(shape, mark.Renderer!.Mesh);
        Assert.True(Drawn(Frame(s), mark.Renderer));

        // Play on until a back layer comes forward: its locks, made from the pool, show symbols too.
        Assert.True(s.PlayBot(() => s.View.completeLayer >= 1), "the front layer was never cleared");
        s.Settle(1f);
        var frame = Frame(s);
        var locks = Pieces(s.Host.World).Where(p => p.What == "lock").ToList();
        Assert.NotEmpty(locks);
        Assert.All(locks, p => Assert.True(Drawn(frame, p.Mark.Renderer!), $"a {(ColorType)p.Colour} lock shows no symbol"));
    }

    [Fact]
    public void The_setting_is_off_for_a_new_player_and_survives_a_restart_both_ways()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-symbols-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (bool want in new[] { true, false })
            {
                using (var s = FieldSession.Start(dataDir: dir))
                {
                    Assert.Equal(!want, SettingsMgr.Instance.ColourSymbols);
                    WindowMgr.Instance.OpenWindow<SettingWindow>();
                    s.Advance(0.5f);
                    WindowKit.Press(s.Host, SettingWindow.Instance!, Row);
                    Assert.Equal(want, SettingsMgr.Instance.ColourSymbols);
                    // Long enough for the store to write the change by itself.
                    s.Advance(1.5f);
                }
                using (var s = FieldSession.Start(dataDir: dir))
                {
                    Assert.Equal(want, SettingsMgr.Instance.ColourSymbols);
                    Assert.Equal(want, ColorSymbols.Shown);
                    Assert.Equal(want, Frame(s).Any(d => IsSymbol(d.Mesh)));
                    WindowMgr.Instance.OpenWindow<SettingWindow>();
                    s.Advance(0.5f);
                    Assert.True(SettingWindow.Instance!.Node.Find(Row + (want ? "/on" : "/off"))!.Owner.ActiveInHierarchy);
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
