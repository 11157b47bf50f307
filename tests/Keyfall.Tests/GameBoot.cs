using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;


namespace Keyfall.Tests;

/// <summary>
/// Boots the real game on a headless host: the start-up object carrying Launch, then frames until
/// the start-up has reached the battle state. Disposing it disposes the host, which resets every
/// process-wide value for the next test.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    /// <summary>Start-up (tables and managers) takes a handful of frames; this bounds a hang.</summary>
    public const float MaxStartupSeconds = 5f;

    private GameBoot(HeadlessHost host, SceneObject startup)
    {
        Host = host;
        Startup = startup;
    }

    public HeadlessHost Host { get; }
    public SceneObject Startup { get; }
    public World World => Host.World;

    /// <summary>
    /// Makes a host, lets the test prepare it (seams, data) before anything of the game exists,
    /// creates the start-up object and runs frames until the battle state is entered.
    /// </summary>
    public static GameBoot Start(Action<HeadlessHost>? beforeStartup = null, string? dataDir = null)
    {
        var host = new HeadlessHost(dataDir);
        try
        {
            beforeStartup?.Invoke(host);
            var startup = GameStartup.CreateStartupObject();
            if (!host.RunUntil(() => GameStateMgr.HasInstance && GameStateMgr.Instance.curState == GameState.Battle, MaxStartupSeconds))
                throw new InvalidOperationException("The game did not reach the battle state; state " +
                    (GameStateMgr.HasInstance ? GameStateMgr.Instance.curState.ToString() : "none"));
            return new GameBoot(host, startup);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Dispose() => Host.Dispose();
}
