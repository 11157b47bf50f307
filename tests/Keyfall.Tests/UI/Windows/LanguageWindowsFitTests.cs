/*
 * Measures the labels of the settings window and the language list in each offered language and
 * collects those that overflow their rectangle or shrink below a legible size. Both windows stay
 * open throughout while the language is switched under them, so the texts measured are the ones
 * the windows set themselves. Problems are gathered in a list, so one run reports them all.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.UI;
using Keyfall.UI;

namespace Keyfall.Tests.UI.Windows;

[Collection(GameCollection.Name)]
public sealed class LanguageWindowsFitTests
{
    /// <summary>24 pixels on a 960-pixel-high screen, in units of the 1920-high reference canvas.</summary>
    private const float MinLabelUnits = 48f;

    [Fact]
    public void Every_label_of_the_settings_and_the_language_list_fits_and_reads_in_every_language()
    {
        using var game = GameBoot.Start();
        // Drops what the boot logged, so the error check at the end covers just these windows and
        // language changes.
        Log.Clear();
        WindowMgr.Instance.OpenWindow<SettingWindow>();
        WindowMgr.Instance.OpenWindow<LanguageWindow>();
        game.Host.Advance(0.5f);
        var windows = new BaseWindow[] { SettingWindow.Instance!, LanguageWindow.Instance! };
        // The hidden restore button is measured too, so it is ready should it ever show.
        SettingWindow.Instance!.btnRestore!.Owner.SetActive(true);

        var wrong = new List<string>();
        int measured = 0;
        foreach (var (lang, name) in LanguageTable.Offered)
        {
            SettingsMgr.Instance.CurLang = lang;
            foreach (var window in windows)
                foreach (var label in window.Owner.GetComponentsInChildren<UIText>())
                {
                    if (label.Text.Length == 0) continue;
                    measured++;
                    var layout = label.GetLayout();
                    var rect = label.Owner.GetComponent<UIRect>()!.Rect;
                    string where = $"{name}: {window.GetType().Name}/{label.Owner.Name} \"{label.Text}\"";
                    // Half a canvas unit of slack keeps rounding in the layout from counting as an
                    // overflow.
                    if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                        wrong.Add($"{where} needs {layout.Width:0}×{layout.Height:0} in {rect.Width:0}×{rect.Height:0} as {string.Join(" | ", layout.Lines.Select(l => l.Text))}");
                    if (layout.FontSize < MinLabelUnits)
                        wrong.Add($"{where} shrinks to {layout.FontSize:0}");
                }
        }
        // Guards against passing on nothing: more than 300 labels must have been measured, or an
        // empty list of problems would prove little.
        Assert.True(measured > 15 * 20, "the windows' labels were not found");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
