using Keyfall.Engine.Hosting;

namespace Keyfall.Core;

/// <summary>A process-wide manager created on first use and kept until the process ends.</summary>
public class Singleton<T> : ISingleton where T : class, new()
{
    private static T? _instance;

    static Singleton()
    {
        ProcessReset.Register(typeof(Singleton<T>), () => _instance = null);
    }

    public static T Instance => _instance ??= new T();

    /// <summary>Whether the manager has been created yet (creating nothing).</summary>
    public static bool HasInstance => _instance is not null;
}
