using System.Collections;
using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Timing;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Monetisation;

/// <summary>
/// The game's side of advertising. A screen that offers a reward for a video asks here: the
/// reward is given at once for an ad ticket or a stored ads-free state, otherwise a video is
/// played by the ad network and the reward follows when it was watched, or the player is told
/// that no video is there. Interstitial and banner requests pass through to the network, except
/// in an ads-free state.
/// </summary>
public sealed class MyAdManager : Singleton<MyAdManager>
{
    public const string AD_TICKET_COUNT_KEY = "AD_Ticket_Count";
    public const string REMOVE_AD_KEY = "REMOVE_AD_KEY";
    public const string REMOVE_AD_TIME_KEY = "Remove_AD_Time";
    public const string LAST_REMOVE_AD_TIME_KEY = "Last_Remove_AD_Time";
    public const string REWARD_PLUS_KEY = "Reward_Plus_";
    /// <summary>An interstitial's callback waits this long after it closed.</summary>
    public const float InterCloseDelay = 0.1f;

    public static int m_ADTicketCount;
    public static int m_isRemoveAD;
    public static RemoveADType removeADType;
    public static long m_RemoveADTime;
    public static long m_LastRemoveADTime;
    public static AdType showAdType;
    public static Action? interADDoneCallback;

    static MyAdManager()
    {
        ProcessReset.Register(typeof(MyAdManager), () =>
        {
            m_ADTicketCount = 0;
            m_isRemoveAD = 0;
            removeADType = RemoveADType.None;
            m_RemoveADTime = 0;
            m_LastRemoveADTime = 0;
            showAdType = AdType.None;
            interADDoneCallback = null;
        });
    }

    /// <summary>Per-placement limits of free rewards; nothing fills it, so no placement is limited.</summary>
    public readonly Dictionary<AdType, int> limitRewardADDic = new();
    public Action? rewardDoneCallBack;
    public bool showBanner;
    public bool hasOpenFullWindow;

    /// <summary>Ad tickets owned; setting it stores the count and tells the screens.</summary>
    public static int ADTicketCount
    {
        get => m_ADTicketCount;
        set
        {
            m_ADTicketCount = value;
            LocalSave.SetInt(AD_TICKET_COUNT_KEY, value);
            Send.SendMsg(SendType.ADTicketCountChange);
        }
    }

    public static long RemoveADTime => m_RemoveADTime;
    public static long LastRemoveADTime => m_LastRemoveADTime;

    public void Init()
    {
        m_LastRemoveADTime = ReadTime(LAST_REMOVE_AD_TIME_KEY);
        m_RemoveADTime = ReadTime(REMOVE_AD_TIME_KEY);
        m_ADTicketCount = LocalSave.GetInt(AD_TICKET_COUNT_KEY, 0, 0, int.MaxValue);
        m_isRemoveAD = LocalSave.GetInt(REMOVE_AD_KEY, 0);
        removeADType = (RemoveADType)m_isRemoveAD;
        AdsHandler.OnInterCloseEvent += OnInterClose;
        AdsHandler.OnBannerLoadEvent += OnBannerLoad;
    }

    public void Clear()
    {
        AdsHandler.OnInterCloseEvent -= OnInterClose;
        AdsHandler.OnBannerLoadEvent -= OnBannerLoad;
    }

    // A stored time that is not a number counts as 0.
    private static long ReadTime(string key) =>
        long.TryParse(LocalSave.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) ? t : 0;

    /// <summary>
    /// Gives the reward of <paramref name="_adType"/>: at once for a ticket or an ads-free state,
    /// else after a watched video; with no video there, the player is told so and gets nothing.
    /// </summary>
    public void ShowRewardAD(AdType _adType, Action? doneCallBack, Action? failedCallBack)
    {
        showAdType = _adType;
        if (IsMaxRewardPlusCount(_adType))
        {
            if (ADTicketCount < 1)
            {
                QvMsgTipWindow.Instance?.ShowTip("Waiting to refresh!", Array.Empty<object>());
                return;
            }
            SpendTicket(doneCallBack);
            return;
        }

        switch (removeADType)
        {
            case RemoveADType.Plus:
                Grant(_adType, doneCallBack);
                return;
            case RemoveADType.Limit when CanUse():
                Grant(_adType, doneCallBack);
                return;
            case RemoveADType.None when ADTicketCount >= 1:
                SpendTicket(doneCallBack);
                return;
        }

        if (!IsRewardADReady())
        {
            QvMsgTipWindow.Instance?.ShowNoAdTip();
            return;
        }
        rewardDoneCallBack = doneCallBack;
        AdManager.ShowRewardAD(_adType.ToString(), SuccessRewardAD, failedCallBack);
    }

    private static void SpendTicket(Action? done)
    {
        ADTicketCount -= 1;
        done?.Invoke();
        Log.Info("Skip RewardAD! IsRemoveAD_ADTicket");
    }

    private void Grant(AdType adType, Action? done)
    {
        done?.Invoke();
        AddRewardPlusCount(adType, 1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Skip RewardAD! IsRemoveAD_{0}", removeADType));
    }

    /// <summary>The network's word that the video was watched: the waiting reward is given once.</summary>
    public void SuccessRewardAD()
    {
        var done = rewardDoneCallBack;
        rewardDoneCallBack = null;
        done?.Invoke();
        AddRewardPlusCount(showAdType, 1);
    }

    public bool IsRewardADReady() => removeADType != RemoveADType.None || AdManager.IsRewardADReady();

    public void ShowInterstitialAD(Action? doneCallBack)
    {
        if (IsRemoveAllAD()) return;
        interADDoneCallback = doneCallBack;
        AdManager.ShowInterstitialAD();
    }

    public void OnInterClose() => CoDelegator.Coroutine(AfterInterClose());

    private static IEnumerator AfterInterClose()
    {
        yield return new WaitSeconds(InterCloseDelay);
        var done = interADDoneCallback;
        interADDoneCallback = null;
        done?.Invoke();
    }

    public bool IsRemoveAllAD() => removeADType != RemoveADType.None;

    /// <summary>The ads-free time has begun.</summary>
    public bool CanUse() => TimeMgr.GetTimeStamp(true) >= m_LastRemoveADTime;

    public void OnBannerLoad()
    {
        if (!showBanner) ShowBannerAD();
    }

    public void ShowBannerAD()
    {
        if (removeADType != RemoveADType.None) return;
        if (AdsHandler.IsBannerLoad) showBanner = true;
        AdManager.ShowBannerAD();
    }

    public void HideBannerAD()
    {
        showBanner = false;
        AdManager.HideBannerAD();
    }

    public float GetBannerHeigh() => showBanner ? AdManager.GetBannerHeigh() : 0f;

    /// <summary>A full-screen window hides the banner while it is open.</summary>
    public void SetOpenFullWindow(bool open)
    {
        hasOpenFullWindow = open;
        if (open) HideBannerAD();
        else ShowBannerAD();
    }

    public bool IsInterADReady() => AdManager.IsInterstitialADReady();

    public bool IsMaxRewardPlusCount(AdType t) =>
        limitRewardADDic.TryGetValue(t, out int limit) && GetRewardPlusCount(t) >= limit;

    public int GetRewardPlusCount(AdType t) => LocalSave.GetInt(REWARD_PLUS_KEY + t, 0);

    public void AddRewardPlusCount(AdType t, int addCount)
    {
        if (!limitRewardADDic.ContainsKey(t)) return;
        LocalSave.SetInt(REWARD_PLUS_KEY + t, GetRewardPlusCount(t) + addCount);
        Send.SendMsg(SendType.RewadPlusCountChange);
    }
}
