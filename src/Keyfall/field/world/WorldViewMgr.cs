using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>Owns the one play field for the whole run and feeds it the level's messages.</summary>
public sealed class WorldViewMgr : Singleton<WorldViewMgr>
{
    public WorldView? view;
    public LevelInfo? info;

    public void Init()
    {
        // The pieces show their colours' symbols as the settings say, from the first field on.
        ColorSymbols.SetShown(SettingsMgr.Instance.ColourSymbols);
        SettingsMgr.Instance.ColourSymbolsChanged += ColorSymbols.SetShown;
        info = LevelMgr.Instance.levelInfo;
        InitView();
        InitMsg();
    }

    public void InitView()
    {
        if (info is null) return;
        view = new WorldView(info);
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.StartBattle, StartBattle);
        Send.RegisterMsg(SendType.RefreshLevel, RefrershLevel);
        Send.RegisterMsg(SendType.LevelComplete, OnLevelComplete);
        Send.RegisterMsg(SendType.AddBox, OnAddBoxToCache);
        Send.RegisterMsg(SendType.Relive, OnRelive);
        Send.RegisterMsg(SendType.UseProp, OnUseProp);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.StartBattle, StartBattle);
        Send.UnregisterMsg(SendType.RefreshLevel, RefrershLevel);
        Send.UnregisterMsg(SendType.LevelComplete, OnLevelComplete);
        Send.UnregisterMsg(SendType.AddBox, OnAddBoxToCache);
        Send.UnregisterMsg(SendType.Relive, OnRelive);
        Send.UnregisterMsg(SendType.UseProp, OnUseProp);
    }

    public void Clear()
    {
        ClearMsg();
        if (SettingsMgr.HasInstance) SettingsMgr.Instance.ColourSymbolsChanged -= ColorSymbols.SetShown;
    }

    public WorldView? GetWorldView() => view;

    public void StartBattle(object[] _objs) => view?.StartBattle();

    public void RefrershLevel(object[] _objs) => view?.RefreshLevel();

    public void OnLevelComplete(object[] _objs) => view?.LevelComplete();

    /// <summary>[0] the box, [1] true when it is put back into its slot while the field is rebuilt.</summary>
    public void OnAddBoxToCache(object[] _objs)
    {
        if (!Payload.TryGet(_objs, 0, SendType.AddBox, out BoxView box)) return;
        if (!Payload.TryGet(_objs, 1, SendType.AddBox, out bool isInit)) return;
        view?.AddBoxToCache(box, isInit);
    }

    public void OnRelive(object[] _objs) => view?.Relive();

    /// <summary>[0] the prop used.</summary>
    public void OnUseProp(object[] _objs)
    {
        if (!Payload.TryGet(_objs, 0, SendType.UseProp, out PropType type)) return;
        view?.UseProp(type);
    }
}
