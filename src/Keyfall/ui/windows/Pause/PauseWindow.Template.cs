using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The pause card's layout, over a dark veil: the ribbon title over a cream panel with a star on a
// soft gold glow. The title is the only text, translated through the label binder.
public sealed partial class PauseWindow
{
    public const string TemplatePath = "ui/Win_PauseWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<PauseWindow>(store, 0.25f, BuildContent);
    }

    private static void BuildContent(Node root) => MinorCard.Build(root, "Paused", "Atlas/UI/icon_star", Palette.Gold);
}
