using System.Numerics;
using Keyfall.App;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Scene;
using Keyfall.Tests.Support;
using Keyfall.UI;

namespace Keyfall.Tests.Engine.Hosting;

/// <summary>
/// A forgotten reset makes the second game in a process differ from the first. After a game has
/// booted, been played as far as the game goes and been disposed, every static of the engine and
/// the game must read as in a fresh process; the census names the field that does not.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StaticCensusTests
{
    /// <summary>
    /// Statics that may differ, each with its reason. Only what a fresh game cannot tell apart belongs
    /// here: registries filled once per process and caches of work that gives the same answer every time.
    /// </summary>
    private static readonly Dictionary<string, string> s_allowed = new(StringComparer.Ordinal)
    {
        ["Keyfall.Engine.Hosting.ProcessReset.s_actions"] = "the resets themselves: each type registers once, when its static constructor runs, for the life of the process",
        ["Keyfall.Engine.Hosting.ProcessReset.s_keys"] = "the keys of those registrations",
        ["Keyfall.Engine.Scene.World.s_overrides"] = "which component types override their frame calls: read by reflection once per type, the same answer in every game",
        ["Keyfall.Engine.Logging.Log.s_ring"] = "the log is read after a game ends (by the tests, by a crash report); a new host clears it before its game starts",
        ["Keyfall.Engine.Logging.Log.s_start"] = "as the ring above",
        ["Keyfall.Engine.Logging.Log.s_count"] = "as the ring above",
        ["Keyfall.Engine.Logging.Log.s_total"] = "a count of lines over the process, for a reader that follows the log",
        ["Keyfall.Engine.Logging.Log.<Sink>k__BackingField"] = "where the log goes is the host's choice (standard error on the desktop, the error check in tests); no game sets it",
        ["Keyfall.UI.UIAtlas.s_sprites"] = "interface pictures drawn once per process on first use; every game draws the same",
        ["Keyfall.Engine.Rendering.MeshLibrary.s_all"] = "meshes made from code, registered once per process; handles stay valid across games",
        ["Keyfall.Engine.Rendering.MeshLibrary.s_byName"] = "as the meshes above, by name",
        ["Keyfall.Engine.Rendering.MeshLibrary.s_primitives"] = "as the meshes above, the primitive shapes by size and detail",
        ["Keyfall.Audio.ClipSynth.s_clips"] = "sounds synthesised once per process on first use; every game makes the same",
        ["Keyfall.Level.LevelDataJsonContext.<Default>k__BackingField"] = "the level record's JSON shapes, described on first use; the same in every game",
        ["Keyfall.Level.PileTemplateJsonContext.<Default>k__BackingField"] = "the pile templates' JSON shapes, described on first use; the same in every game",
    };

    /// <summary>A tap target in front of the start-up camera.</summary>
    private sealed class Tapped : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    [Fact]
    public void After_a_played_game_is_disposed_every_static_reads_as_in_a_fresh_process()
    {
        var fresh = StaticCensus.TakeFresh();
        Play();
        var after = StaticCensus.TakeHere();

        Assert.Equal(fresh.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        var changed = fresh.Keys
            .Where(k => !s_allowed.ContainsKey(k) && fresh[k] != after[k])
            .Order(StringComparer.Ordinal)
            .Select(k => $"{k}\n    fresh: {Clip(fresh[k])}\n    now:   {Clip(after[k])}")
            .ToList();
        Assert.True(changed.Count == 0, $"{changed.Count} static(s) not back to their fresh value:\n" + string.Join("\n", changed));
        // An allowance for a field that no longer exists would hide nothing and only mislead.
        Assert.All(s_allowed.Keys, k => Assert.Contains(k, fresh.Keys));
    }

    /// <summary>Every part of the game that exists today, touched once.</summary>
    private static void Play()
    {
        using var game = GameBoot.Start(host => PopupWindow.Register(host.World.Resources, group: 2));
        game.WaitUntil(() => !LoadingWindow.Instance!.Owner.ActiveSelf, "the loading window to fade out");
        var cam = Keyfall.Engine.Rendering.Camera.Main!;
        var target = new SceneObject("Target");
        target.Node.Position = cam.Node.Position + cam.Node.Forward * 8f;
        target.AddComponent<BoxCollider>();
        var tapped = target.AddComponent<Tapped>();
        game.Tap(target);
        Assert.Equal(1, tapped.Taps);

        WindowMgr.Instance.OpenWindow<PopupWindow>();
        ScoreMgr.Instance.Score = 150;
        CurrencyMgr.Instance.Gold = 30;
        SignMgr.Instance.Sign();
        SoundMgr.Instance.PlaySound("btn");
        Send.SendMsg(SendType.NextLevel, true);
        LoadSceneMgr.Instance.LoadScene("Main", GameState.Main, false);
        game.WaitUntil(() => GameStateMgr.Instance.curState == GameState.Main, "the main state after the scene load");
        LoadSceneMgr.Instance.LoadScene("Main", GameState.Battle, true);
        game.Step(120);
    }

    private static string Clip(string s) => s.Length <= 400 ? s : s[..400] + "…";
}
