using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Field;

/// <summary>
/// The few calls the cache row makes into the battle screens (the HUD's finger, the failure
/// window, the short tip and the rewarded advertisement). The screens set these when they come
/// up; the field never imports them. A call with nothing set is logged once and does nothing, so
/// the field plays on a host without the screens.
/// </summary>
public static class FieldScreens
{
    /// <summary>The HUD's prop finger: show (true) over the prop's button, or hide it.</summary>
    public static Action<bool, PropType>? ShowFinger;

    /// <summary>The level-failed window, told whether every cache slot is unlocked; opening it reports the loss.</summary>
    public static Action<bool>? OpenFail;

    /// <summary>The short self-closing tip, by its text key ("No Goals").</summary>
    public static Action<string>? ShowTip;

    /// <summary>A rewarded advertisement of the named kind ("AddCache"); done runs once, when the reward is earned.</summary>
    public static Action<string, Action>? ShowRewardAD;

    private static readonly HashSet<string> s_warned = new();

    static FieldScreens() => ProcessReset.Register(typeof(FieldScreens), () =>
    {
        ShowFinger = null;
        OpenFail = null;
        ShowTip = null;
        ShowRewardAD = null;
        s_warned.Clear();
    });

    internal static void Finger(bool show, PropType prop)
    {
        if (ShowFinger is null) Missing(nameof(ShowFinger));
        else ShowFinger(show, prop);
    }

    internal static void Fail(bool hasCacheUnlockFull)
    {
        if (OpenFail is null) Missing(nameof(OpenFail));
        else OpenFail(hasCacheUnlockFull);
    }

    internal static void Tip(string key)
    {
        if (ShowTip is null) Missing(nameof(ShowTip));
        else ShowTip(key);
    }

    internal static void RewardAD(string adType, Action done)
    {
        if (ShowRewardAD is null) Missing(nameof(ShowRewardAD));
        else ShowRewardAD(adType, done);
    }

    private static void Missing(string name)
    {
        if (s_warned.Add(name)) Log.Warning($"FieldScreens.{name} is not set: the battle screens are not up");
    }
}
