namespace Keyfall.Engine.Scene;

/// <summary>
/// An object in the scene: a name, a tag, a render layer, an active flag, one node and its components.
/// A new object goes to the top level of the current world (or under the template being built).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "GameObject", Node? parent = null, bool active = true)
    {
        World = World.Current ?? throw new InvalidOperationException("No world is running");
        Name = name;
        _activeSelf = active;
        Node = new Node(this);
        World.Register(this);
        var p = parent ?? World.ConstructionParent;
        if (p is not null) Node.SetParent(p, false);
        else World.AddRoot(Node);
    }

    public World World { get; }
    public Node Node { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy;
    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsPendingDestroy => PendingDestroy;

    /// <summary>Survives scene loads (there is only one scene; kept for the game's calls).</summary>
    public bool DontDestroy { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (!n.Owner._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool parentActive = Node.Parent?.Owner.ActiveInHierarchy ?? true;
        _activeSelf = value;
        if (parentActive) PropagateActive(value);
    }

    /// <summary>Runs the enable (with first Awake) or disable callbacks for this subtree.</summary>
    internal void PropagateActive(bool nowActive)
    {
        if (nowActive)
        {
            if (!_activeSelf) return;
            foreach (var c in _components.ToArray())
            {
                if (c.Destroyed || !ActiveInHierarchy) continue;
                World.Activate(c);
            }
            foreach (var child in Node.Children.ToArray())
                if (ActiveInHierarchy) child.Owner.PropagateActive(true);
        }
        else
        {
            foreach (var c in _components.ToArray())
                World.Deactivate(c);
            foreach (var child in Node.Children.ToArray())
                if (child.Owner._activeSelf) child.Owner.PropagateActive(false);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object {Name} is destroyed");
        c.Owner = this;
        _components.Add(c);
        World.OnComponentAdded(c);
        if (ActiveInHierarchy) World.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
            if (!c.Destroyed && c is T t) yield return t;
    }

    /// <summary>
    /// Adds this object's live components of type <typeparamref name="T"/> to <paramref name="into"/>:
    /// a snapshot to walk while the calls add or remove components, without the garbage of
    /// <see cref="GetComponents{T}"/>.
    /// </summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i].Destroyed && _components[i] is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in Node.DescendantsAndSelf())
        {
            if (!includeInactive && !n.Owner.ActiveInHierarchy) continue;
            var c = n.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in Node.DescendantsAndSelf())
        {
            if (!includeInactive && !n.Owner.ActiveInHierarchy) continue;
            list.AddRange(n.Owner.GetComponents<T>());
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var c = n.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
