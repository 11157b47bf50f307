using Keyfall.Engine.Hosting;

namespace Keyfall.Core;

/// <summary>Wall-clock stamps, and the last time value heard on the bus.</summary>
public sealed class TimeMgr : Singleton<TimeMgr>
{
    static TimeMgr()
    {
        ProcessReset.Register(typeof(TimeMgr), () => Clock = TimeProvider.System);
    }

    /// <summary>The wall clock; tests put a fixed clock here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public float curTime;

    /// <summary>
    /// Time since 1970-01-01 00:00:00 UTC, in seconds or milliseconds, rounded to the nearest
    /// integer with an exact half going to the even one.
    /// </summary>
    public static long GetTimeStamp(bool bflag)
    {
        var elapsed = Clock.GetUtcNow() - DateTimeOffset.UnixEpoch;
        double value = bflag ? elapsed.TotalSeconds : elapsed.TotalMilliseconds;
        return (long)Math.Round(value, MidpointRounding.ToEven);
    }

    public void Init() => Send.RegisterMsg(SendType.TimeUpdate, OnTimeUpdate);
    public void Clear() => Send.UnregisterMsg(SendType.TimeUpdate, OnTimeUpdate);

    public void OnTimeUpdate(object[] _objs)
    {
        if (Payload.TryGet(_objs, 0, SendType.TimeUpdate, out float now)) curTime = now;
    }
}
