using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Platform;

namespace Keyfall.Monetisation;

/// <summary>
/// The tuning group: a player is put once into A/B group 1, 2 or 3, kept across starts, and the
/// build label sent to analytics carries the group. Start-up does not call <see cref="Init"/>;
/// a build that wants groups places and initialises the component itself.
/// </summary>
public sealed class JsonMgr : SingletonMonoBehavior<JsonMgr>
{
    public const string AB_GROUPiID_KEY = "ABGroupID";

    private int m_abGroupID;
    public string Version = "NULL";
    /// <summary>A setting of the scene object; nothing reads it.</summary>
    public bool UseCustomSetting;
    /// <summary>Override of the tuning number; −1 none.</summary>
    public int MinusCount = -1;

    public int ABGroupID
    {
        get => m_abGroupID;
        set
        {
            m_abGroupID = value;
            LocalSave.SetInt(AB_GROUPiID_KEY, value);
        }
    }

    public void Init()
    {
        m_abGroupID = LocalSave.GetInt(AB_GROUPiID_KEY, 0);
        if (m_abGroupID == 0) ABGroupID = GameRandom.Range(1, 4);
        Version = GroupedVersion(m_abGroupID);
        SDKBundle.SetBuildVersion(Version);
    }

    public int GetMinusCount()
    {
        if (MinusCount != -1) return MinusCount;
        return m_abGroupID is >= 1 and <= 3 ? m_abGroupID : 0;
    }

    public string GetVersion()
    {
        if (MinusCount != -1) return "Custom";
        m_abGroupID = LocalSave.GetInt(AB_GROUPiID_KEY, 0);
        Version = m_abGroupID != 0 ? GroupedVersion(m_abGroupID) : "NULL";
        return Version;
    }

    /// <summary>The application version followed by the group as two digits ("1.0.0" and group 2 give "1.0.002").</summary>
    private static string GroupedVersion(int group) => AppInfo.Version + group.ToString("00", GameCulture.En);
}
