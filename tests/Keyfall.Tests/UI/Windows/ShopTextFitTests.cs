/*
 * Lays out shop, purchase and rating texts in their real labels and checks that they fit. Labels
 * supplies one case per label and text, and each case boots the game, opens the window by name and
 * finds the label by its path. The translations come straight from the language table, so the
 * game's language is never switched: each text is written into the label and measured there. A
 * case collects its misfits and reports them together.
 */
using System.Globalization;
using Keyfall.Engine.UI;
using Keyfall.Monetisation;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>
/// Every text of the shop, the wait screen, the sandbox sheet and the rating prompt, in each of the
/// fourteen translations, fits its label at a legible size (24 px on a 960 px tall screen, which
/// is 48 canvas units), laid out by the label's own layout.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShopTextFitTests
{
    /// <summary>Canvas units of the smallest legible letter: 24 px at 960 px tall.</summary>
    private const float MinLegible = 48f;

    /// <summary>
    /// Read once, on first use, and shared by the cases. The first two lines, empty lines and those
    /// starting with # are skipped; in the rest, the first tab-separated column is the key and the
    /// others are its translations. A repeated key would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string[]>> s_table = new(() =>
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "refdata", "language.txt");
        return File.ReadAllLines(file).Skip(2).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c.Skip(1).ToArray());
    });

    /// <summary>
    /// The columns are window, label path, language key and a number for the placeholder. A number
    /// of -1 means the text is used as it is; with 9999, "Number of ad tickets: {0}" is measured as
    /// "Number of ad tickets: 9999".
    /// </summary>
    public static TheoryData<string, string, string, int> Labels() => new()
    {
        { "ShopWindow", "Root/Title/Text", "Shop", -1 },
        { "ShopWindow", "Root/Scroll/groups/PropPack/StarterPack/bg/txtName", "Starter Pack", -1 },
        { "ShopWindow", "Root/Scroll/groups/PropPack/EnjoyPack/bg/txtName", "Enjoy Pack", -1 },
        { "ShopWindow", "Root/Scroll/groups/Ticket/title/Text", "Ad Tickets", -1 },
        { "ShopWindow", "Root/Scroll/groups/Ticket/AD tickets/txt", "Number of ad tickets: {0}", 9999 },
        { "IAPWaitWindow", "BG/txtDesc", "Waiting...", -1 },
        { "IAPWaitWindow", "BG/txtDesc", "Purchase Success", -1 },
        { "IAPWaitWindow", "BG/txtDesc", "Purchase Fail", -1 },
        { "IAPWaitWindow", "BG/txtDesc", "Restore Success", -1 },
        { "IAPWaitWindow", "BG/txtDesc", "Restore Fail", -1 },
        { "IAPWaitWindow", "BG/txtDesc", IAPWaitWindow.PendingText, -1 },
        { "IAPWaitWindow", "BG/btnClose/Text", "Confirm", -1 },
        { "IAPWaitWindow", "BG/btnClose/Text", "Close", -1 },
        { "StoreConfirmWindow", "Root/Title/Text", "Sandbox Store", -1 },
        { "StoreConfirmWindow", "Root/txtNotice", StoreConfirmWindow.NoticeText, -1 },
        { "StoreConfirmWindow", "Root/txtProduct", "Starter Pack", -1 },
        { "StoreConfirmWindow", "Root/txtProduct", "Enjoy Pack", -1 },
        { "StoreConfirmWindow", "Root/txtProduct", "{0} ad tickets", 60 },
        { "StoreConfirmWindow", "Root/btnBuy/Text", "Buy", -1 },
        { "StoreConfirmWindow", "Root/btnCancel/Text", "Cancel", -1 },
        { "RateWindow", "Root/BG/txtTitle", "Enjoying Keyfall?", -1 },
        { "RateWindow", "Root/BG/txtDesc", "Tell us with a rating, it helps a lot!", -1 },
        { "RateWindow", "Root/BG/btnYes/Text", "Rate Us", -1 },
        { "RateWindow", "Root/BG/btnNo/Text", "Not Now", -1 },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_translation_fits_its_label_at_a_legible_size(string window, string path, string key, int arg)
    {
        using var boot = ScreenKit.Boot();
        var win = WindowMgr.Instance.GetWindow(window)!;
        WindowMgr.Instance.OpenWindow(window);
        boot.Host.Advance(0.5f);
        var label = win.Node.Find(path)!.Owner.GetComponent<UIText>()!;
        var rect = label.Owner.GetComponent<UIRect>()!.Rect;

        // A key without a row fails here by name, before anything is measured.
        Assert.True(s_table.Value.TryGetValue(key, out var translations), "no language row for " + key);
        // The key is itself the English text, so it is put in front and measured along with its
        // translations.
        var texts = translations!.Prepend(key).Select(t => arg < 0 ? t : string.Format(CultureInfo.InvariantCulture, t, arg));
        var wrong = new List<string>();
        foreach (var text in texts)
        {
            // The table holds a line break as a backslash followed by n, which has to become a
            // real one or the text would be measured on too few lines.
            label.Text = text.Replace("\\n", "\n", StringComparison.Ordinal);
            var layout = label.GetLayout();
            // The small allowances absorb rounding: a thousandth on the letter size and half a
            // unit on width and height.
            if (layout.FontSize < MinLegible - 1e-3f || layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                wrong.Add($"\"{text}\": size {layout.FontSize:0}, {layout.Width:0}x{layout.Height:0} in {rect.Width:0}x{rect.Height:0}");
        }
        Assert.Empty(wrong);
    }
}
