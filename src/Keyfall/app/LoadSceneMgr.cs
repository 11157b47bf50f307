using System.Collections;
using Keyfall.Core;

namespace Keyfall.App;

/// <summary>
/// Scene loading. All play happens in the start-up scene, so a load only walks the state
/// machine through the loading state to the state asked for.
/// </summary>
public sealed class LoadSceneMgr : Singleton<LoadSceneMgr>
{
    public void Init() { }
    public void Clear() { }

    public void LoadScene(string sceneName, GameState nextState, bool syn)
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        if (syn) LoadSceneSyn(sceneName, nextState);
        else CoDelegator.Coroutine(LoadSceneAsyn(sceneName, nextState));
    }

    public void LoadSceneSyn(string sceneName, GameState nextState)
    {
        // The one scene is already loaded; there is nothing to read.
        GameStateMgr.Instance.SwitchState(nextState);
    }

    public IEnumerator LoadSceneAsyn(string sceneName, GameState nextState)
    {
        var op = new SceneLoadOperation(sceneName);
        while (op.progress < 1f)
        {
            Send.SendMsg(SendType.LoadingProgress, op.progress);
            yield return null;
        }
        GameStateMgr.Instance.SwitchState(nextState);
    }
}
