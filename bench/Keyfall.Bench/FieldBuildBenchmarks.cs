using BenchmarkDotNet.Attributes;
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Bench;

/// <summary>
/// Building a level's field on a warm pool, as the next level or a restart does: the game booted
/// headless at a dense level (six pile layers, nine colours), its field torn down before each
/// call (not measured), then the world view builds room, visitors, plank layers, locks, pile and
/// cache again. The goal is a build within one 60 Hz frame (16 ms).
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*FieldBuild*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FieldBuildBenchmarks
{
    [Params(1, 25)]
    public int Level;

    private HeadlessHost? _host;
    private WorldView? _view;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Resources.AssetRoot = BenchAssets.Find();
        GameRandom.Use(new Random());
        LocalSave.SetInt("CUR_LEVEL", Level);
        GameStartup.CreateStartupObject();
        if (!_host.RunUntil(() => WorldViewMgr.HasInstance && WorldViewMgr.Instance.GetWorldView()?.boxPileProxy is not null, 10f))
            throw new InvalidOperationException("the field was not built");
        _view = WorldViewMgr.Instance.GetWorldView()!;
        // Warm every pool the build draws from: a few rebuilds and frames.
        for (int i = 0; i < 3; i++)
        {
            _view.RefreshLevel();
            _host.Advance(1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [IterationSetup]
    public void TearDown()
    {
        _view!.ResetView();
        _host!.Step();
    }

    [Benchmark]
    public int StartBattle()
    {
        _view!.StartBattle();
        return _view.inUseLayer.Count;
    }
}
