using BenchmarkDotNet.Attributes;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Level;

namespace Keyfall.Bench;

/// <summary>
/// Makes every level from 1 to 300 the way a player meets them (each after the one before), with
/// the shipped pile templates and the saving of each record. Reported per level.
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*LevelGeneration*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelGenerationBenchmarks
{
    private const int Levels = 300;
    private HeadlessHost? _host;
    private LevelMgr? _mgr;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Resources.AssetRoot = BenchAssets.Find();
        // The game's own unseeded source: a seeded System.Random runs the older, slower algorithm.
        GameRandom.Use(new Random());
        _mgr = new LevelMgr { LayerTypeData = ToolMgr.Instance.Loader<LayerTypeData>(LevelMgr.SaveKey, true) };
        if (_mgr.SpecialTemplateCount == 0) throw new InvalidOperationException("pile templates not found");
        GenerateLevels1To300(); // leaves level 300 as the current record
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(OperationsPerInvoke = Levels)]
    public int GenerateLevels1To300()
    {
        // Saved records would be resumed instead of made: start each pass with an empty store.
        _host!.World.Prefs.DeleteAll();
        int last = -2, locks = 0;
        for (int level = 1; level <= Levels; level++)
        {
            var d = _mgr!.GenerateRandomLevel(level, last);
            last = d.StackType;
            locks += d.LockCount;
        }
        return locks;
    }

    /// <summary>Writing one late level's record, the share of a generation that saving takes.</summary>
    [Benchmark]
    public int WriteLateLevelRecord() => LevelDataJson.Write(_mgr!.curData!).Length;
}
