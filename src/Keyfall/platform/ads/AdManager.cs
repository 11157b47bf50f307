using System.Collections;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Timing;
using Keyfall.UI;

namespace Keyfall.Platform;

/// <summary>
/// Our stand-in for the publisher's ad network. A rewarded video is a full-screen window that
/// counts down five seconds; only a player who closes it after the count has ended earns the
/// reward, which arrives a frame later, as a network's callback would. An interstitial is the same
/// window without a reward, shown at most once a minute of play. The banner is a strip at the foot
/// of the screen once it has "loaded". KEYFALL_ADS=ready|none|fail decides whether ads are there.
/// Every request and its outcome is logged and reported like any analytics event.
/// </summary>
public static class AdManager
{
    public const string ReadinessVariable = "KEYFALL_ADS";
    public const float RewardSeconds = 5f;
    public const float InterstitialSeconds = 5f;
    /// <summary>Seconds of play that must pass after an interstitial before the next one shows.</summary>
    public const float InterstitialSpacing = 60f;
    public const float BannerLoadSeconds = 1f;
    /// <summary>When ads fail, a video breaks off this long after it starts.</summary>
    public const float BreakOffSeconds = 1.5f;

    private static float? s_lastInterstitialAt;
    private static bool s_started;

    static AdManager()
    {
        ProcessReset.Register(typeof(AdManager), () =>
        {
            Readiness = ReadinessFromEnvironment();
            s_lastInterstitialAt = null;
            s_started = false;
        });
    }

    /// <summary>Whether ads are there; from KEYFALL_ADS at start, switchable by tests.</summary>
    public static AdReadiness Readiness { get; set; } = ReadinessFromEnvironment();

    /// <summary>
    /// Seconds since the last interstitial showed (null: none yet this run). A replay puts it back
    /// as it was when its level began, so a restart paces its interstitial as it did then.
    /// </summary>
    public static float? SecondsSinceInterstitial
    {
        get => s_lastInterstitialAt is { } last ? Time.UnscaledTime - last : null;
        set => s_lastInterstitialAt = value is { } seconds ? Time.UnscaledTime - seconds : null;
    }

    public static AdReadiness ReadinessFromEnvironment() => ParseReadiness(Environment.GetEnvironmentVariable(ReadinessVariable));

    /// <summary>"ready", "none" or "fail" (any case); nothing or anything else is "ready".</summary>
    public static AdReadiness ParseReadiness(string? text)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "ready": return AdReadiness.Ready;
            case "none": return AdReadiness.None;
            case "fail": return AdReadiness.Fail;
            default:
                Log.Warning(ReadinessVariable + "=" + text + " is not ready, none or fail; ads are ready");
                return AdReadiness.Ready;
        }
    }

    /// <summary>The network starts with the game: it begins loading a banner.</summary>
    public static void Start()
    {
        if (s_started) return;
        s_started = true;
        switch (Readiness)
        {
            case AdReadiness.Ready:
                CoDelegator.Coroutine(LoadBanner());
                break;
            case AdReadiness.None:
                Report("AD_Banner_NoFill");
                break;
            default:
                Report("AD_Banner_LoadFailed");
                break;
        }
    }

    private static IEnumerator LoadBanner()
    {
        yield return new WaitSecondsRealtime(BannerLoadSeconds);
        Report("AD_Banner_Loaded");
        AdsHandler.RaiseBannerLoad();
    }

    /// <summary>A video can start now: ads are there and none is playing.</summary>
    public static bool IsRewardADReady() => Readiness != AdReadiness.None && !AdWindow.IsPlaying;

    /// <summary>
    /// Plays a rewarded video for the placement. <paramref name="doneCallBack"/> runs once, on a
    /// later frame, when the player watched it to the end; <paramref name="failedCallBack"/> when
    /// it was closed early, broke off, or could not start.
    /// </summary>
    public static void ShowRewardAD(string _adName, Action? doneCallBack, Action? failedCallBack)
    {
        Report("AD_Reward_Request", _adName);
        if (!IsRewardADReady())
        {
            Report("AD_Reward_NotReady", _adName);
            Later(failedCallBack);
            return;
        }
        float breakOff = Readiness == AdReadiness.Fail ? BreakOffSeconds : -1f;
        bool shown = AdWindow.Play(true, RewardSeconds, breakOff, outcome =>
        {
            switch (outcome)
            {
                case AdWindowOutcome.Watched:
                    Report("AD_Reward_Watched", _adName);
                    Later(doneCallBack);
                    break;
                case AdWindowOutcome.Skipped:
                    Report("AD_Reward_ClosedEarly", _adName);
                    Later(failedCallBack);
                    break;
                default:
                    Report("AD_Reward_Failed", _adName);
                    Later(failedCallBack);
                    break;
            }
        });
        // Without its window no video can play: the request fails like one that broke off.
        if (!shown)
        {
            Report("AD_Reward_Failed", _adName);
            Later(failedCallBack);
        }
    }

    /// <summary>An interstitial could show now: ads are there, none is playing, and the last one is a minute of play back.</summary>
    public static bool IsInterstitialADReady() =>
        Readiness != AdReadiness.None && !AdWindow.IsPlaying && !TooSoon();

    /// <summary>Shows an interstitial when pacing and readiness allow; otherwise shows nothing.</summary>
    public static void ShowInterstitialAD()
    {
        Report("AD_Inter_Request");
        if (Readiness == AdReadiness.None || AdWindow.IsPlaying)
        {
            Report("AD_Inter_NotReady");
            return;
        }
        if (TooSoon())
        {
            Report("AD_Inter_Paced");
            return;
        }
        float breakOff = Readiness == AdReadiness.Fail ? BreakOffSeconds : -1f;
        bool shown = AdWindow.Play(false, InterstitialSeconds, breakOff, outcome =>
        {
            Report(outcome == AdWindowOutcome.Failed ? "AD_Inter_Failed" : "AD_Inter_Closed");
            AdsHandler.RaiseInterClose();
        });
        if (shown) s_lastInterstitialAt = Time.UnscaledTime;
        else Report("AD_Inter_Failed");
    }

    private static bool TooSoon() =>
        s_lastInterstitialAt is { } last && Time.UnscaledTime - last < InterstitialSpacing;

    /// <summary>Shows the banner strip when a banner is loaded.</summary>
    public static void ShowBannerAD()
    {
        if (!AdsHandler.IsBannerLoad)
        {
            Report("AD_Banner_NotLoaded");
            return;
        }
        if (AdBanner.Show()) Report("AD_Banner_Shown");
    }

    public static void HideBannerAD()
    {
        if (AdBanner.Hide()) Report("AD_Banner_Hidden");
    }

    /// <summary>Height of the banner strip in canvas units; 0 while it is not shown.</summary>
    public static float GetBannerHeigh() => AdBanner.IsShown ? AdBanner.Height : 0f;

    private static void Later(Action? action)
    {
        if (action is null) return;
        CoDelegator.Coroutine(NextFrame(action));
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static void Report(string eventName, string? placement = null) => SDKBundle.Report("Ads", eventName, placement);
}
