namespace Keyfall.Core;

/// <summary>Kept for the manager set; the player has no state of its own in this game.</summary>
public sealed class PlayerMgr : Singleton<PlayerMgr>
{
    public void Init() { }
    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }
    public void StartBattle() { }
    public void OnUpdate() { }
}
