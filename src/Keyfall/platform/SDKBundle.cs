using System.Text;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Platform;

/// <summary>
/// The game's door to the publisher's services: a thin facade whose stand-ins live beside it
/// (analytics/, ads/, store/, rating/). Analytics events go to <see cref="AnalyticsLog"/>.
/// </summary>
public static class SDKBundle
{
    public const string LevelTotalEventName = "level_Total_Count";
    public const int MaxEventParameters = 4;

    static SDKBundle()
    {
        ProcessReset.Register(typeof(SDKBundle), () => BuildVersion = null);
    }

    /// <summary>The build label last reported by the game (none until it reports one).</summary>
    public static string? BuildVersion { get; private set; }

    /// <summary>Reports an event as "name:p1:p2…". More than four parameters is logged, and sent anyway.</summary>
    public static void TrackCustomEvent(string eventName, object[] _objs)
    {
        _objs ??= Array.Empty<object>();
        if (_objs.Length > MaxEventParameters)
            Log.Error("Event Error: " + string.Format(GameCulture.En, "More than  {0} events count, please use other methods!", MaxEventParameters));
        AnalyticsLog.Append(Identifier(eventName, _objs));
    }

    /// <summary>
    /// What a stand-in service does with each request and outcome: logs it as "area: event [detail]"
    /// and reports the event, with the detail (a placement, a product) as its one parameter.
    /// </summary>
    public static void Report(string area, string eventName, string? detail)
    {
        Log.Info(area + ": " + eventName + (detail is null ? "" : " " + detail));
        TrackCustomEvent(eventName, detail is null ? Array.Empty<object>() : new object[] { detail });
    }

    /// <summary>One won level for the attribution side.</summary>
    public static void LevelTotalEvent() => AnalyticsLog.Append(LevelTotalEventName);

    /// <summary>The build label the analytics service files events under.</summary>
    public static void SetBuildVersion(string version)
    {
        BuildVersion = version;
        Log.Info("Analytics build version " + version);
    }

    public static string Identifier(string eventName, object[] _objs)
    {
        var sb = new StringBuilder(eventName ?? string.Empty);
        foreach (var o in _objs ?? Array.Empty<object>())
            sb.Append(':').Append(Convert.ToString(o, GameCulture.En));
        return sb.ToString();
    }
}
