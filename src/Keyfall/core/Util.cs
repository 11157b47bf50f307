using Keyfall.Engine.Scene;

namespace Keyfall.Core;

/// <summary>Small scene helpers shared by views and windows (the text and image helpers live beside the UI).</summary>
public static partial class Util
{
    /// <summary>Changes the active flag only when it differs, so no enable/disable runs needlessly.</summary>
    public static void SetExpandActive(SceneObject? go, bool isActive)
    {
        if (go is null) return;
        if (go.ActiveSelf != isActive) go.SetActive(isActive);
    }

    public static void SetExpandActive(Node? node, bool isActive) => SetExpandActive(node?.Owner, isActive);

    /// <summary>The component T of the descendant at a slash path ("Root/Prop/btnTool"), or null.</summary>
    public static T? GetChildControl<T>(SceneObject? _obj, string _target) where T : class
    {
        var node = _obj?.Node.Find(_target);
        return node?.Owner.GetComponent<T>();
    }

    public static T? GetChildControl<T>(Node? _obj, string _target) where T : class => GetChildControl<T>(_obj?.Owner, _target);

    /// <summary>The object's component T, attached first when it has none.</summary>
    public static T AddMissingComponent<T>(SceneObject go) where T : Component, new()
    {
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The same on a component's object; null when there is no component.</summary>
    public static T? AddMissingComponent<T>(Component? _comp) where T : Component, new()
    {
        if (_comp is null || _comp.IsDestroyed) return null;
        return AddMissingComponent<T>(_comp.Owner);
    }

    /// <summary>Replaces only the x of the local position.</summary>
    public static void SetPosX(Node? trans, float x)
    {
        if (trans is null) return;
        var p = trans.LocalPosition;
        trans.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }
}
