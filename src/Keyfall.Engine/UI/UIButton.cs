using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>The click listeners of a button, run in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) { if (listener is not null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) World.Guard(l, this, "click listener");
    }
}

/// <summary>
/// A button clicks when a press starts on it (or on a graphic below it in the tree) and the
/// release ends on it too, while it and its groups are interactable. Its graphic darkens while
/// pressed and greys out while not interactable.
/// </summary>
public sealed class UIButton : Component
{
    public ClickEvent onClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The graphic tinted for press and disabled looks; the object's own graphic when unset.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    protected override void OnDisable() => IsPressed = false;
}
