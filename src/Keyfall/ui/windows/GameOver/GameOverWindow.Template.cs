using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The game-over screen's layout: the warm wall over the wooden floor and, on it, the ribbon title
// over a cream panel with a padlock on a soft red glow.
public sealed partial class GameOverWindow
{
    public const string TemplatePath = "ui/Win_GameOverWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<GameOverWindow>(store, info => info.windowType = WindowType.Normal, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var bg = UIBuild.Stretch(root, "BG");
        UIBuild.Image(bg, RoomPalettes.Warm.Wall);
        var floor = new SceneObject("Floor", bg.Node).AddComponent<UIRect>();
        floor.AnchorMin = Vector2.Zero;
        floor.AnchorMax = new Vector2(1f, 0.3f);
        floor.SizeDelta = Vector2.Zero;
        UIBuild.Image(floor, RoomPalettes.Warm.Floor, raycast: false);
        MinorCard.Build(root, "Game Over", "Atlas/UI/icon_lock", Palette.Red);
    }
}
