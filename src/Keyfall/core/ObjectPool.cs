using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Core;

/// <summary>
/// Reuses scene objects built from templates, so keys, locks, planks, boxes and effects are
/// parked between levels instead of being made and destroyed. A pooled object is always named
/// template name + "(Clone)", and that name is its pool key.
/// A copy handed out is placed the same whether it was parked or is made anew: under the parent at
/// the template's local position, turn and scale (or at the parent's origin, unturned, when asked
/// to reset), never where it happened to be parked. The caller cannot tell the two apart, so a
/// level looks the same the first time and the tenth.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public const string CloneSuffix = "(Clone)";

    /// <summary>Parked objects by pool key, oldest first.</summary>
    public readonly Dictionary<string, List<SceneObject>> poolDic = new();
    /// <summary>Templates by name, each loaded from the asset store once.</summary>
    public readonly Dictionary<string, ObjectTemplate> GODic = new();
    /// <summary>Same shape as poolDic; nothing fills it, only Clear empties it.</summary>
    public readonly Dictionary<string, List<SceneObject>> allPoolDic = new();

    /// <summary>The local placement of each template's root, read from its first copy.</summary>
    private readonly Dictionary<string, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _templatePlacement = new();

    private Node? poolTrans;

    /// <summary>The node under which parked objects wait.</summary>
    public Node? PoolTrans => poolTrans;
    public Node? GetTrans() => poolTrans;

    public void Init()
    {
        poolTrans = new SceneObject("Pool").Node;
    }

    // The name is generic so that Get("Lock", parent, false) and Get("Prop", "Lock", false) never
    // read as each other: a node can only be a parent, never a template name.
    public SceneObject? Get<TName>(TName name, Node? parentTrans, bool isResetPos) where TName : notnull => GetGO(null, name, parentTrans, isResetPos);
    public SceneObject? Get<TName>(TName name, bool isResetPos) where TName : notnull => GetGO(null, name, poolTrans, isResetPos);
    public SceneObject? Get(string? path, object name, Node? parentTrans, bool isResetPos) => GetGO(path, name, parentTrans, isResetPos);
    public SceneObject? Get(string? path, object name, bool isResetPos) => GetGO(path, name, poolTrans, isResetPos);

    /// <summary>
    /// The oldest parked copy of the template, moved under the parent, or a new copy of it.
    /// Null (after the asset layer logged it) when the template cannot be loaded.
    /// </summary>
    public SceneObject? GetGO(string? path, object name, Node? parentTrans, bool isResetPos)
    {
        var templateName = Convert.ToString(name, System.Globalization.CultureInfo.CurrentCulture) ?? string.Empty;
        var key = templateName + CloneSuffix;

        SceneObject go;
        if (poolDic.TryGetValue(key, out var parked) && parked.Count > 0)
        {
            go = parked[0];
            parked.RemoveAt(0);
            go.Node.SetParent(parentTrans, false);
            if (_templatePlacement.TryGetValue(key, out var placed))
            {
                go.Node.LocalPosition = placed.Position;
                go.Node.LocalRotation = placed.Rotation;
                go.Node.LocalScale = placed.Scale;
            }
        }
        else
        {
            if (!GODic.TryGetValue(templateName, out var template))
            {
                var loaded = LocalAssetMgr.Instance.Load_Prefab(path is null ? templateName : path + "/" + templateName);
                if (loaded is null) return null;
                template = loaded;
                GODic[templateName] = template;
            }
            go = template.Instantiate(parentTrans);
            _templatePlacement.TryAdd(key, (go.Node.LocalPosition, go.Node.LocalRotation, go.Node.LocalScale));
        }

        go.Name = key;
        if (isResetPos)
        {
            go.Node.LocalPosition = Vector3.Zero;
            go.Node.LocalRotation = Quaternion.Identity;
        }
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks the object under its current name and hides it.</summary>
    public SceneObject? Recycle(SceneObject? o, bool isResetParent)
    {
        if (o is null)
        {
            Log.Warning("ObjectPool.Recycle got no object");
            return null;
        }
        var key = o.Name;
        if (poolDic.TryGetValue(key, out var list))
        {
            if (!list.Contains(o)) list.Add(o);
        }
        else
        {
            poolDic[key] = new List<SceneObject> { o };
        }
        if (isResetParent) o.Node.SetParent(poolTrans, true);
        o.SetActive(false);
        return o;
    }

    /// <summary>Forgets every parked object and template; the objects themselves stay.</summary>
    public void Clear()
    {
        allPoolDic.Clear();
        poolDic.Clear();
        GODic.Clear();
        _templatePlacement.Clear();
    }
}
