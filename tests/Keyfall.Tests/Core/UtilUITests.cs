/*
 * Checks the helpers that write to UI widgets: the number count-up and the sprite, alpha and text
 * setters. Each test opens its own HeadlessHost and only then builds an image and a text under a
 * canvas through Widgets. The count-up moves only as the host advances, while the setters take
 * effect at once and are read straight from the widget.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class UtilUITests
{
    private static (UIImage img, UIText txt) Widgets()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        var img = new SceneObject("img", canvas.Node).AddComponent<UIImage>();
        var txt = new SceneObject("txt", canvas.Node).AddComponent<UIText>();
        return (img, txt);
    }

    [Fact]
    public void Percentage_count_up_runs_on_unscaled_time_and_calls_start_and_end_once()
    {
        using var host = new HeadlessHost();
        var (_, txt) = Widgets();
        // Scaled time stands still at 0, so any progress of the count-up must come from unscaled
        // time.
        host.World.Time.TimeScale = 0f;
        int started = 0, completed = 0;
        var tw = ToolMgr.Instance.DoNumber(txt, 0.2, 0.45, 1f, Ease.Linear, () => completed++, () => started++);
        host.Step();
        Assert.Equal(1, started);
        host.Advance(0.5f);
        Assert.Equal("33%", txt.Text); // 0.2 + 0.25 × ~0.52, no decimals
        host.Advance(0.6f);
        // The 1.1 s run past the 1 s duration, and the text must stop at the exact end value.
        Assert.Equal("45%", txt.Text);
        Assert.True(tw.IsComplete);
        Assert.Equal((1, 1), (started, completed));
    }

    [Fact]
    [ExpectsErrors("Load_UISprite: sprite = Atlas/UI/nope, failed!", "Sprite is null UI/nope")]
    public void Sprite_setter_loads_from_the_atlas_sizes_natively_and_clears_on_a_miss()
    {
        using var host = new HeadlessHost();
        var (img, _) = Widgets();
        // The pixel buffer has four bytes for each of the 30 × 20 pixels. Those dimensions are the
        // native size checked below.
        host.World.Resources.Register("Atlas/UI/dot", new Sprite("dot", 30, 20, new byte[30 * 20 * 4]));
        Util.SetSprite(img, "dot", "UI", true);
        Assert.Equal("dot", img.Sprite?.Name);
        Assert.Equal(30f, img.RectTransform.Size.X, 3);
        Assert.Equal(20f, img.RectTransform.Size.Y, 3);

        // A failed load clears the image, so the earlier "dot" does not stay on show under a wrong
        // name.
        Util.SetSprite(img, "nope", "UI", false);
        Assert.Null(img.Sprite);
        Assert.Contains("Sprite is null UI/nope", Log.Messages(LogLevel.Error));
        Util.SetSprite(null, "dot", "UI", true); // nothing to set: nothing happens
    }

    [Fact]
    public void Text_and_alpha_setters_change_only_what_they_name()
    {
        using var host = new HeadlessHost();
        var (img, txt) = Widgets();
        img.Color = new ColorF(0.1f, 0.2f, 0.3f, 1f);
        Util.SetAlpha(img, 0.4f);
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f, 0.4f), img.Color);

        // No translation for these keys: the key shows, formatted with the arguments.
        Util.SetTextFormat(txt, "Lv.{0}", new object[] { 2 });
        Assert.Equal("Lv.2", txt.Text);
        Util.SetText(txt, "No Goals");
        Assert.Equal("No Goals", txt.Text);
        // The brace is never closed, so this is no valid format string. The setter must show the
        // key as it is and not throw.
        Util.SetTextFormat(txt, "bad {", new object[] { 1 });
        Assert.Equal("bad {", txt.Text);

        var seen = new List<string>();
        // Once set, the binder receives the raw key and the arguments, not the finished text. A
        // null label never reaches it, so "ignored" is not recorded.
        Util.TextBinder = (label, key, args) => seen.Add($"{label.Name}:{key}:{args.Length}");
        Util.SetTextFormat(txt, "Lv.{0}", new object[] { 3 });
        Util.SetText(null, "ignored");
        Assert.Equal(new[] { "txt:Lv.{0}:1" }, seen);
    }
}
