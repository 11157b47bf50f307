using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// Small builders for window templates made by code: a window root, and rectangles, images,
/// labels and buttons under a parent at the child names the window's code looks up.
/// Positions and sizes are canvas units of the 1080 × 1920 reference screen, y up.
/// </summary>
public static class UIBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A window template registered at "ui/Win_" + the class name; <paramref name="build"/> adds its content.</summary>
    public static void RegisterWindow<T>(ResourceStore store, Action<WindowInfo> info, Action<Node> build) where T : BaseWindow, new()
    {
        string name = typeof(T).Name;
        store.Register("ui/Win_" + name, new ObjectTemplate("Win_" + name, () =>
        {
            var root = new SceneObject("Win_" + name);
            root.AddComponent<UIRect>().Stretch();
            // The settings go first so the window finds them when it is created.
            info(root.AddComponent<WindowInfo>());
            build(root.Node);
            root.AddComponent<T>();
            return root;
        }));
    }

    /// <summary>
    /// A dialog: a modal window that scales in and out over a dimming veil, the look every
    /// pop-up over the field shares. <paramref name="veilAlpha"/> lets a busier screen behind
    /// a window be dimmed more or less.
    /// </summary>
    public static void RegisterDialog<T>(ResourceStore store, float animTime, Action<Node> build, float veilAlpha = -1f)
        where T : BaseWindow, new() =>
        RegisterWindow<T>(store, info =>
        {
            info.windowType = WindowType.Modal;
            info.openAnimType = OpenAnimType.Scale;
            info.closeAnimType = OpenAnimType.Scale;
            info.animTime = animTime;
            info.mask = true;
            info.color = veilAlpha < 0 ? Palette.Veil : Palette.Veil.WithAlpha(veilAlpha);
        }, build);

    public static UIRect Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null) =>
        new SceneObject(name, parent).AddComponent<UIRect>().Place(anchor, size, pos, pivot);

    public static UIRect Stretch(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        new SceneObject(name, parent).AddComponent<UIRect>().Stretch(left, bottom, right, top);

    /// <summary>
    /// The warm room behind a full screen (loading, home, game over): a "BG" of the wall's colour
    /// filling the root, and on it a "Floor" over the bottom three tenths. Answers the floor, for
    /// screens that dress it further.
    /// </summary>
    public static UIRect RoomBackdrop(Node root)
    {
        var bg = Stretch(root, "BG");
        Image(bg, RoomPalettes.Warm.Wall);
        var floor = new SceneObject("Floor", bg.Node).AddComponent<UIRect>();
        floor.AnchorMin = Vector2.Zero;
        floor.AnchorMax = new Vector2(1f, 0.3f);
        floor.SizeDelta = Vector2.Zero;
        Image(floor, RoomPalettes.Warm.Floor, raycast: false);
        return floor;
    }

    /// <summary>
    /// An image. With a sprite found in the store it shows the sprite's own colours (white tint)
    /// unless <paramref name="tintSprite"/>; a sprite that is not there leaves a plain rectangle
    /// in <paramref name="color"/>, so a screen still reads before its art exists.
    /// </summary>
    public static UIImage Image(UIRect rect, ColorF color, string? sprite = null, bool raycast = true, bool tintSprite = false)
    {
        var img = rect.Owner.AddComponent<UIImage>();
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sprite is not null)
        {
            img.Sprite = World.Current?.Resources.Load<Sprite>(sprite);
            if (img.Sprite is not null && !tintSprite) img.Color = ColorF.White.WithAlpha(color.A);
            if (img.Sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        }
        return img;
    }

    public static UIText Text(UIRect rect, string text, float size, ColorF color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rect.Owner.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.MaxFontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button with a coloured face and, when given, a caption in a child "Text".</summary>
    public static UIButton Button(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, ColorF face,
        string? caption = null, float captionSize = 48f, ColorF? captionColor = null, string? sprite = null)
    {
        var rect = Rect(parent, name, anchor, size, pos);
        Image(rect, face, sprite);
        var button = rect.Owner.AddComponent<UIButton>();
        if (caption is not null)
        {
            var label = Text(Stretch(rect.Node, "Text", 16, 8, 16, 8), caption, captionSize, captionColor ?? ColorF.White, bold: true);
            label.BestFit = true;
            label.MinFontSize = captionSize / 2f;
        }
        return button;
    }
}
