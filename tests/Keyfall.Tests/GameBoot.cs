using System.Numerics;
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Tests.Support;
using Xunit.Sdk;

namespace Keyfall.Tests;

/// <summary>
/// Boots the real game on a headless host (the start-up object carrying Launch, then frames until
/// the battle state) and drives it as a player would: taps on scene objects and presses on UI
/// controls go through the pointer, the camera and the UI hit test; waits advance frames until a
/// condition holds. After every step the registered checks run (the field's key and lock books
/// will be one), so a broken invariant fails at the step that broke it. Disposing it disposes the
/// host, which resets every process-wide value for the next test.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    /// <summary>Start-up (tables and managers) takes a handful of frames; this bounds a hang.</summary>
    public const float MaxStartupSeconds = 5f;

    /// <summary>How many of the last log lines a failed step shows.</summary>
    public const int LogLinesShown = 15;

    private readonly List<(string Name, Func<string?> Problem)> _checks = new();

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
        UnbuiltParts.ExpectTheirErrors();
        var host = new HeadlessHost(dataDir);
        try
        {
            beforeStartup?.Invoke(host);
            var startup = GameStartup.CreateStartupObject();
            var game = new GameBoot(host, startup);
            game.WaitUntil(() => GameStateMgr.HasInstance && GameStateMgr.Instance.curState == GameState.Battle,
                "the start-up to reach the battle state", MaxStartupSeconds);
            return game;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Adds a check run after every step of this driver: it answers null while all is well, else
    /// what is wrong, and the step fails with that text.
    /// </summary>
    public void AddCheck(string name, Func<string?> problem) => _checks.Add((name, problem));

    /// <summary>Runs n frames, then the checks.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
        RunChecks("after " + frames + " frame(s)");
    }

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxSeconds"/>, and fails with the
    /// description, the frame number and the last log lines when it never does.
    /// </summary>
    public void WaitUntil(Func<bool> condition, string description, float maxSeconds = 10f)
    {
        if (!Host.RunUntil(condition, maxSeconds))
            Fail($"waited {maxSeconds} s for {description}");
        RunChecks("waiting for " + description);
    }

    /// <summary>
    /// Taps a scene object where a player would: the centre of its collision volume seen through the
    /// main camera, a press and a release one frame apart. Fails when the point is off screen, over
    /// the UI, or when another volume is nearer the camera there.
    /// </summary>
    public void Tap(SceneObject target)
    {
        var collider = target.GetComponent<Collider>() ?? throw Failure($"{target.Name} has no collision volume to tap");
        var cam = Camera.Main;
        if (cam is null || !cam.IsActiveAndEnabled) throw Failure($"no main camera to tap {target.Name} through");
        var p = cam.WorldToScreenPoint(collider.WorldBox.Center);
        var screen = new Vector2(p.X, p.Y);
        if (p.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= World.ScreenWidth || screen.Y >= World.ScreenHeight)
            throw Failure($"{target.Name} is not on screen (at {p})");
        if (UISystem.Current?.Raycast(screen) is { } ui)
            throw Failure($"{target.Name} is under the UI element {PathOf(ui.Node)}");
        var picked = World.GetSystem<PhysicsSystem>().PickAt(screen);
        if (picked != collider)
            throw Failure($"{target.Name} is hidden behind {(picked is null ? "nothing it can be hit through" : picked.Owner.Name)}");
        Host.Tap(screen);
        RunChecks("tapping " + target.Name);
    }

    /// <summary>
    /// Presses a UI control by its path of object names from a root ("UIRoot/NormalPanel/Win_X/Ok"):
    /// a press and release at its centre, through the UI hit test. Fails when the control is missing,
    /// hidden, or covered there by another element.
    /// </summary>
    public void Press(string path)
    {
        var node = FindPath(path) ?? throw Failure($"no UI control at {path}");
        if (!node.Owner.ActiveInHierarchy) throw Failure($"{path} is hidden");
        var rect = node.Owner.GetComponent<UIRect>() ?? throw Failure($"{path} has no UI rectangle");
        var centre = rect.ScreenRect.Center;
        var hit = UISystem.Current?.Raycast(centre);
        if (hit is null || !hit.Node.IsChildOf(node))
            throw Failure($"{path} is covered at {centre} by {(hit is null ? "nothing that takes presses" : PathOf(hit.Node))}");
        Host.Tap(centre);
        RunChecks("pressing " + path);
    }

    public void Dispose() => Host.Dispose();

    private Node? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var r in World.Roots)
            if (r.Owner.Name == root && !r.Owner.IsDestroyed)
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    private static string PathOf(Node node) =>
        node.Parent is null ? node.Owner.Name : PathOf(node.Parent) + "/" + node.Owner.Name;

    private void RunChecks(string step)
    {
        foreach (var (name, problem) in _checks)
            if (problem() is { } wrong) Fail($"{name} broke {step}: {wrong}");
    }

    private void Fail(string what) => throw Failure(what);

    private XunitException Failure(string what)
    {
        var lines = Log.Entries.TakeLast(LogLinesShown).Select(e => $"  [{e.Frame}] {e.Level}: {e.Message}");
        return new XunitException($"At frame {World.Time.FrameCount}: {what}\nLast log lines:\n{string.Join("\n", lines)}");
    }
}
