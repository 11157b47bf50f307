using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.Core;

/// <summary>UI helpers: localized text setters, sprite and alpha setters.</summary>
public static partial class Util
{
    private static readonly Action<UIText, string, object[]> s_showKey = ShowKey;

    static Util()
    {
        ProcessReset.Register(typeof(Util), () => TextBinder = s_showKey);
    }

    /// <summary>
    /// How a label is bound to a language-table key and its arguments. The localization layer
    /// points it at its proxy (which translates and follows language changes); until then the
    /// key itself is shown, formatted with the arguments, as a key without a translation is.
    /// </summary>
    public static Action<UIText, string, object[]> TextBinder { get; set; } = s_showKey;

    public static void SetText(UIText? text, string str) => SetTextFormat(text, str, Array.Empty<object>());

    public static void SetTextFormat(UIText? text, string str, object[]? objs)
    {
        if (text is null) return;
        TextBinder(text, str ?? "", objs ?? Array.Empty<object>());
    }

    private static void ShowKey(UIText text, string key, object[] objs)
    {
        // The table writes a line break as the two characters backslash and n.
        key = key.Replace("\\n", "\n", StringComparison.Ordinal);
        if (objs.Length == 0) { text.Text = key; return; }
        try { text.Text = string.Format(GameCulture.En, key, objs); }
        catch (FormatException) { text.Text = key; }
    }

    /// <summary>Sets an image's sprite from an atlas ("Atlas/{atlas}/{sprite}"); a missing one clears it.</summary>
    public static void SetSprite(UIImage? image, string spriteName, string atlasName, bool setNative)
    {
        if (image is null) return;
        var sprite = LocalAssetMgr.Instance.Load_UISprite(atlasName, spriteName);
        if (sprite is null) Log.Error("Sprite is null " + atlasName + "/" + spriteName);
        image.Sprite = sprite;
        if (setNative) image.SetNativeSize();
    }

    /// <summary>Replaces only the alpha of the image's colour.</summary>
    public static void SetAlpha(UIImage? img, float a)
    {
        if (img is null) return;
        img.Color = img.Color with { A = a };
    }
}
