using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The scenes KEYFALL_SCENE can run instead of the game, to look at one part of the engine at a
/// time. A scene is a method that builds objects into the running world; adding one is one line here.
/// </summary>
internal static class VisualScenes
{
    public static readonly IReadOnlyDictionary<string, Action<World>> All =
        new Dictionary<string, Action<World>>(StringComparer.OrdinalIgnoreCase)
        {
            ["render-check"] = RenderCheckScene.Build,
            ["tweens"] = EaseScene.Build,
            ["particles"] = ParticleScene.Build,
            ["text"] = TextScene.Build,
            ["ui-draws"] = UIDrawScene.Build,
            ["audio"] = AudioScene.Build,
            ["bodies"] = BodiesScene.Build,
            ["triggers"] = TriggerScene.Build,
            ["animation"] = AnimationScene.Build,
            ["ui-layout"] = UILayoutScene.Build,
            ["dense-field"] = DenseFieldScene.Build,
            ["dense-field-symbols"] = DenseFieldScene.BuildWithSymbols,
            ["settings"] = GameWindowScene.Settings,
            ["languages"] = GameWindowScene.Languages,
            ["symbols"] = GameWindowScene.Symbols,
        };

    public static string Names => string.Join(", ", All.Keys);

    /// <summary>The engine's system order with the bed's own drawing after the UI: the 2D draw kinds, then the labels over them.</summary>
    public static SystemOrder Order { get; } =
        SystemOrder.Engine.Then(SystemPhase.Render, typeof(UIDrawBedSystem), typeof(ScreenLabelSystem));
}
