using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// Holds the coarse game state. Every switch closes all window groups and opens the window of
/// the new state; entering the battle also starts the battle.
/// </summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    public GameState curState = GameState.None;
    public GameState preState = GameState.None;

    public void Init() { }
    public void Clear() { }

    public void SwitchState(GameState state)
    {
        // Re-entering the current state is almost always a slip in the caller, but the switch
        // still happens: the state's window is reopened and its start runs again.
        if (state == curState) Log.Error("The Same State, Please Check Code");
        preState = curState;
        curState = state;

        // One window group per state.
        int groups = Enum.GetValues<GameState>().Length;
        for (int g = 0; g < groups; g++) WindowMgr.Instance.CloseGroupWindow(g);

        switch (state)
        {
            case GameState.None:
                break;
            case GameState.Loading:
                WindowMgr.Instance.OpenWindow("LoadingWindow");
                break;
            case GameState.Main:
                WindowMgr.Instance.OpenWindow("MainWindow");
                break;
            case GameState.Battle:
                WindowMgr.Instance.OpenWindow("BattleWindow");
                BattleMgr.Instance.StartBattle();
                break;
            case GameState.GameOver:
                WindowMgr.Instance.OpenWindow("GameOverWindow");
                break;
            default:
                Log.Error("Undefined:" + state);
                break;
        }
    }
}
