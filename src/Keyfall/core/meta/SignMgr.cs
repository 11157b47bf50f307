using System.Globalization;

namespace Keyfall.Core;

/// <summary>The daily sign-in: the count of days signed and the date of the last one.</summary>
public sealed class SignMgr : Singleton<SignMgr>
{
    public const string LAST_SIGNED_TIME_KEY = "LastSignedTime";
    private const string DateFormat = "yyyy-MM-dd";

    private int m_signDay;
    private string m_lastSignedTime = string.Empty;

    public void Init()
    {
        m_signDay = LocalSave.GetInt(nameof(TaskType.SignInDay), 0, 0, int.MaxValue);
        // Never signed: the last sign-in counts as yesterday, so today can be signed.
        m_lastSignedTime = LocalSave.GetString(LAST_SIGNED_TIME_KEY, DateText(Today().AddDays(-1)));
    }

    public int SignDay
    {
        get => m_signDay;
        set
        {
            m_signDay = value;
            LocalSave.SetInt(TaskType.SignInDay, value);
            Send.SendMsg(SendType.SignDayChange, value);
            Send.SendMsg(SendType.TaskValueChange, TaskType.SignInDay);
        }
    }

    public string LastSignedTime => m_lastSignedTime;

    /// <summary>Whether today has not been signed yet.</summary>
    public bool CanSign() => m_lastSignedTime != DateText(Today());

    /// <summary>Signs today once; a second call on the same day does nothing.</summary>
    public bool Sign()
    {
        if (!CanSign()) return false;
        m_lastSignedTime = DateText(Today());
        LocalSave.SetString(LAST_SIGNED_TIME_KEY, m_lastSignedTime);
        SignDay = m_signDay + 1;
        return true;
    }

    private static DateTime Today() => TimeMgr.Clock.GetLocalNow().Date;

    private static string DateText(DateTime day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);
}
