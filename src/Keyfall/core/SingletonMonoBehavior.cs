using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Core;

/// <summary>
/// A manager that lives on a scene object. Its Instance is the one found in the scene, or a new
/// object named after the type carrying one; a second copy removes itself when it wakes.
/// </summary>
public abstract class SingletonMonoBehavior<T> : Component where T : SingletonMonoBehavior<T>, new()
{
    private static T? _Instance;

    static SingletonMonoBehavior()
    {
        ProcessReset.Register(typeof(SingletonMonoBehavior<T>), () => _Instance = null);
    }

    public static T Instance
    {
        get
        {
            if (_Instance is null || _Instance.IsDestroyed || _Instance.Owner.IsPendingDestroy)
            {
                _Instance = World.Current?.FindComponent<T>();
                if (_Instance is null)
                {
                    var go = new SceneObject(typeof(T).Name);
                    _Instance = go.AddComponent<T>();
                }
            }
            return _Instance;
        }
    }

    public static bool HasInstance => _Instance is not null && !_Instance.IsDestroyed;

    /// <summary>Enforces one instance when the engine creates the component.</summary>
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            World.Destroy(Owner);
            Log.Warning("has instance destory " + typeof(T).Name);
            return;
        }
        OnAwake();
    }

    /// <summary>Creation steps of the manager itself, after the duplicate check.</summary>
    protected virtual void OnAwake() { }
}
