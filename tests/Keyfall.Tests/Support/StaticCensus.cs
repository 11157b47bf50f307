using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Keyfall.Tests.Support;

/// <summary>
/// Reads every static field of the engine and game assemblies as a comparable text, either in this
/// process as it stands, or as a fresh process has them: the two assemblies loaded anew into an
/// isolated load context and only their static constructors run.
/// </summary>
internal static class StaticCensus
{
    public static readonly string[] AssemblyNames = { "Keyfall.Engine", "Keyfall" };

    /// <summary>How deep objects are opened: far enough to see a registry's entries, not a whole scene.</summary>
    private const int MaxDepth = 3;

    /// <summary>Field name (type full name + "." + field) → its value described.</summary>
    public static Dictionary<string, string> Take(IEnumerable<Assembly> assemblies)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in TypesWithStatics(assemblies.ToList()))
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                values[NameOf(type) + "." + f.Name] = Describe(f.GetValue(null), 0);
            }
        }
        return values;
    }

    /// <summary>The census of a fresh process: the assemblies loaded beside this one, nothing of them run but their static constructors.</summary>
    public static Dictionary<string, string> TakeFresh()
    {
        var context = new IsolatedContext();
        try
        {
            var loaded = AssemblyNames.Select(n => context.LoadFromAssemblyName(new AssemblyName(n))).ToList();
            return Take(loaded);
        }
        finally
        {
            context.Unload();
        }
    }

    public static Dictionary<string, string> TakeHere() =>
        Take(AssemblyNames.Select(n => AssemblyLoadContext.Default.Assemblies.Single(a => a.GetName().Name == n)));

    /// <summary>
    /// Every type whose statics can be read: the non-generic ones, and each generic one as closed by a
    /// base type in the same assemblies (the singletons and window wrappers). Compiler-made types are
    /// left out: they hold only the compiler's cache of lambdas, filled on first use.
    /// </summary>
    private static IEnumerable<Type> TypesWithStatics(List<Assembly> assemblies)
    {
        var seen = new HashSet<Type>();
        foreach (var a in assemblies)
        {
            foreach (var t in a.GetTypes())
            {
                if (IsCompilerMade(t)) continue;
                if (!t.ContainsGenericParameters && seen.Add(t)) yield return t;
                for (var b = t.BaseType; b is not null; b = b.BaseType)
                    if (b.IsGenericType && !b.ContainsGenericParameters && assemblies.Contains(b.Assembly) && seen.Add(b))
                        yield return b;
            }
        }
    }

    private static bool IsCompilerMade(Type t)
    {
        // A mutation-testing run adds its own switchboard to the assemblies it builds; it is not ours.
        if (t.Namespace?.StartsWith("Stryker", StringComparison.Ordinal) == true) return true;
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false) || x.Name.Contains('<')) return true;
        return false;
    }

    private static string NameOf(Type t) =>
        t.IsGenericType
            ? (t.GetGenericTypeDefinition().FullName ?? t.Name) + "[" + string.Join(",", t.GetGenericArguments().Select(NameOf)) + "]"
            : t.FullName ?? t.Name;

    /// <summary>
    /// A value as text that reads the same in both load contexts: plain values by value, delegates by
    /// the method they call, collections by their items, other objects by their fields. A random source
    /// is only named: an unseeded one starts differently in every process.
    /// </summary>
    private static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case Type t: return "typeof(" + NameOf(t) + ")";
            case Delegate d:
                var calls = d.GetInvocationList();
                return "delegate " + (d.Method.DeclaringType is { } owner ? NameOf(owner) : "") + "." + d.Method.Name +
                    (calls.Length > 1 ? " and " + (calls.Length - 1) + " more" : "");
            case Random: return "a random source";
            case IFormattable f when value.GetType().IsPrimitive || value is Enum || value is decimal:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
        }
        var type = value.GetType();
        if (depth >= MaxDepth) return NameOf(type) + " {…}";
        // The runtime's own objects (a culture, serializer options) fill caches of their own as they
        // are used; what they stand for is what they print.
        if (!type.IsValueType && value is not IEnumerable && !AssemblyNames.Contains(type.Assembly.GetName().Name))
            return NameOf(type) + " " + value;
        if (value is IEnumerable items)
        {
            var parts = new List<string>();
            foreach (var item in items) parts.Add(Describe(item, depth + 1));
            // A hashed set or table has no order worth comparing.
            if (value is not IList) parts.Sort(StringComparer.Ordinal);
            return NameOf(type) + " [" + string.Join(", ", parts) + "]";
        }
        var fields = new List<string>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(f.Name + "=" + Describe(f.GetValue(value), depth + 1));
        return NameOf(type) + " {" + string.Join(", ", fields) + "}";
    }

    /// <summary>Loads the engine and the game anew from the test's folder; everything else comes from the running process.</summary>
    private sealed class IsolatedContext() : AssemblyLoadContext("fresh process", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            AssemblyNames.Contains(name.Name)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
                : null;
    }
}
