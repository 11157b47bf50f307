using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Level;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// What the screens ask of a level: start it, restart it, revive it, go on to the next. Each
/// request becomes a message for the level and the field, and a restart or revive is reported.
/// </summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    public BattleState state;

    public void Init() { }
    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    /// <summary>The battle screen is open: the field is built for the current level.</summary>
    public void StartBattle()
    {
        state = BattleState.Game;
        Send.SendMsg(SendType.StartBattle);
    }

    /// <summary>true: the revive video was watched, play goes on; false: the level starts again from scratch.</summary>
    public void Retry(bool isAd)
    {
        state = BattleState.Game;
        string eventName;
        if (isAd)
        {
            SoundMgr.Instance.PlaySound("reward");
            Send.SendMsg(SendType.Relive);
            // The next rebuild of this level lays its locks out more kindly.
            LevelMgr.IsRelive = true;
            eventName = "Level_AD_Relive";
        }
        else
        {
            SoundMgr.Instance.PlaySound("btn");
            Send.SendMsg(SendType.NextLevel, false);
            eventName = "Level_Restart";
        }
        int level = LevelMgr.Instance.levelInfo?.CurLevel ?? 0;
        TrackCustomEventMgr.Instance.TrackCustomEvent(level, eventName, new object[] { level });
    }

    /// <summary>true: the level was won and its number advances; false: the current level is built.</summary>
    public void NextLevel(bool addLevel)
    {
        if (!addLevel) state = BattleState.Game;
        Send.SendMsg(SendType.NextLevel, addLevel);
    }
}
