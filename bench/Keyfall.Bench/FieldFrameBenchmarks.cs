using BenchmarkDotNet.Attributes;
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Field;
using Keyfall.Platform;

namespace Keyfall.Bench;

/// <summary>
/// One headless logic frame of the play field on a dense level (level 25: six pile layers, nine
/// colours): the dispatch tick, physics, tweens, animators, routines and the UI, as the desktop
/// runs them before drawing. <see cref="PlayFrame"/> is a second of play by the window's bot
/// (boxes tapped, keys and crates flying, planks falling, layers sliding; when a level ends the
/// bot goes on to the next), given per frame; the goal is 0.8 ms. <see cref="QuietFrame"/> is a
/// frame of a settled field, where nothing may be allocated (0 B).
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*FieldFrame*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FieldFrameBenchmarks
{
    private const int FramesPerSecond = 60;

    private HeadlessHost? _quiet;
    private HeadlessHost? _play;

    private static HeadlessHost Boot(int level)
    {
        var host = new HeadlessHost();
        host.World.Resources.AssetRoot = BenchAssets.Find();
        GameRandom.Seed(level);
        AdManager.Readiness = AdReadiness.None;
        LocalSave.SetInt("CUR_LEVEL", level);
        GameStartup.CreateStartupObject();
        if (!host.RunUntil(() => WorldViewMgr.HasInstance && WorldViewMgr.Instance.GetWorldView()?.boxPileProxy is not null, 10f))
            throw new InvalidOperationException("the field was not built");
        return host;
    }

    [GlobalSetup(Target = nameof(QuietFrame))]
    public void SetupQuiet()
    {
        _quiet = Boot(25);
        // Settled: the layers have slid in, the locks woken, and every first-use buffer grown.
        _quiet.Advance(5f);
    }

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay()
    {
        _play = Boot(25);
        FieldAutoplay.Attach();
        _play.Advance(5f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _quiet?.Dispose();
        _play?.Dispose();
    }

    [Benchmark]
    public void QuietFrame() => _quiet!.Step();

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void PlayFrame() => _play!.Step(FramesPerSecond);
}
