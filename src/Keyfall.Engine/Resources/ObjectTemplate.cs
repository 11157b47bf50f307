using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Resources;

/// <summary>
/// A recipe for a scene object and its children (what an artist would save as a prefab). Each
/// copy is built fresh by code; building happens out of sight so no component wakes up before
/// the copy is placed under its parent.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> _build;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Makes a copy under <paramref name="parent"/> (top level when absent), keeping the
    /// template's local placement relative to it. Components wake up once it is placed.
    /// </summary>
    public SceneObject Instantiate(Node? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running");
        var limbo = world.Limbo;
        var previous = world.ConstructionParent;
        world.ConstructionParent = limbo.Node;
        SceneObject made;
        try
        {
            made = _build();
        }
        catch
        {
            // Whatever the failed build had already made would otherwise be taken for part of
            // the next copy built out of sight.
            foreach (var stray in limbo.Node.Children.ToArray()) world.DestroyImmediate(stray.Owner);
            throw;
        }
        finally
        {
            world.ConstructionParent = previous;
        }
        if (made.Node.Parent != limbo.Node) made.Node.SetParent(limbo.Node, false);
        // Anything else the builder left at the top of limbo belongs to the copy.
        foreach (var stray in limbo.Node.Children.ToArray())
            if (stray != made.Node) stray.SetParent(made.Node, false);
        made.Node.SetParent(parent, false);
        return made;
    }

    public override string ToString() => Name;
}
