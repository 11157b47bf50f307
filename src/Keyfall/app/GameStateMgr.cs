using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// Holds the coarse game state. Every switch closes all window groups and opens the window of
/// the new state; entering the battle also starts the battle.
/// </summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    static GameStateMgr()
    {
        ProcessReset.Register(typeof(GameStateMgr), () =>
        {
            CloseGroupWindow = CloseGroupInWindowMgr;
            OpenWindow = OpenInWindowMgr;
            StartBattle = StartInBattleMgr;
        });
    }

    public static readonly Action<int> CloseGroupInWindowMgr = g => WindowMgr.Instance.CloseGroupWindow(g);
    public static readonly Action<string> OpenInWindowMgr = name => WindowMgr.Instance.OpenWindow(name);
    public static readonly Action StartInBattleMgr = () => BattleMgr.Instance.StartBattle();

    /// <summary>Closes one window group by number; the window manager's, unless a test listens in.</summary>
    public static Action<int>? CloseGroupWindow = CloseGroupInWindowMgr;

    /// <summary>Opens a window by its class name; the window manager's, unless a test listens in.</summary>
    public static Action<string>? OpenWindow = OpenInWindowMgr;

    /// <summary>Starts the battle once its window is open; the battle manager's, unless a test listens in.</summary>
    public static Action? StartBattle = StartInBattleMgr;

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
        for (int g = 0; g < groups; g++) CloseGroupWindow?.Invoke(g);

        switch (state)
        {
            case GameState.None:
                break;
            case GameState.Loading:
                OpenWindow?.Invoke("LoadingWindow");
                break;
            case GameState.Main:
                OpenWindow?.Invoke("MainWindow");
                break;
            case GameState.Battle:
                OpenWindow?.Invoke("BattleWindow");
                StartBattle?.Invoke();
                break;
            case GameState.GameOver:
                OpenWindow?.Invoke("GameOverWindow");
                break;
            default:
                Log.Error("Undefined:" + state);
                break;
        }
    }
}
