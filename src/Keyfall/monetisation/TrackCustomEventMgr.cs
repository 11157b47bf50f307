using Keyfall.Core;
using Keyfall.Platform;

namespace Keyfall.Monetisation;

/// <summary>
/// The game's one way into analytics. Events of levels above 300 are dropped here, so the
/// reports stay within the levels the analysis covers.
/// </summary>
public sealed class TrackCustomEventMgr : Singleton<TrackCustomEventMgr>
{
    public const int MaxReportedLevel = 300;

    public void TrackCustomEvent(string eventName, object[] _objs) => SDKBundle.TrackCustomEvent(eventName, _objs);

    public void TrackCustomEvent(int level, string eventName, object[] _objs)
    {
        if (level > MaxReportedLevel) return;
        SDKBundle.TrackCustomEvent(eventName, _objs);
    }

    public void LevelTotalEvent(int level)
    {
        if (level > MaxReportedLevel) return;
        SDKBundle.LevelTotalEvent();
    }
}
