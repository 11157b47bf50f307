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
        UIBuild.RoomBackdrop(root);
        MinorCard.Build(root, "Game Over", "Atlas/UI/icon_lock", Palette.Red);
    }
}
