using Keyfall.Core;
using Keyfall.Engine.Logging;

namespace Keyfall.UI;

/// <summary>Whether the player has been sent to the store's rating flow, and the rating prompt.</summary>
public sealed class RateMgr : Singleton<RateMgr>
{
    public const string RATE_KEY = "RATE_KEY";

    public bool m_rate;

    /// <summary>The publisher's rating service; the start-up hands in the local stand-in.</summary>
    public IRatingService? ratingService;

    public bool Rate
    {
        get => m_rate;
        set
        {
            m_rate = value;
            LocalSave.SetBool(RATE_KEY, value);
        }
    }

    public void Init()
    {
        m_rate = LocalSave.GetBool(RATE_KEY, false);
        InitMsg();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.ShowRate, OnShowRate);
    public void ClearMsg() => Send.UnregisterMsg(SendType.ShowRate, OnShowRate);
    public void Clear() => ClearMsg();

    public void OnShowRate(object[] objs) => ShowRateWindow();

    /// <summary>Opens the rating prompt, every time it is asked for (the sender decides when).</summary>
    public void ShowRateWindow() => WindowMgr.Instance.OpenWindow("RateWindow");

    /// <summary>
    /// The player accepted the prompt: the first time the store's in-app rating flow is asked
    /// for, and remembered for good; after that the store page instead.
    /// </summary>
    public void ShowRate()
    {
        ratingService?.PromptAnswered(true);
        if (!m_rate)
        {
            Rate = true;
            ratingService?.RequestInAppReview();
        }
        else
        {
            ratingService?.OpenStorePage();
        }
        Log.Info("Show Rate");
    }

    /// <summary>The player turned the prompt down; only the answer is reported.</summary>
    public void Declined() => ratingService?.PromptAnswered(false);
}
