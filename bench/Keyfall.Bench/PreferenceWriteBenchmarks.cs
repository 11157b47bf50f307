using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Storage;

namespace Keyfall.Bench;

/// <summary>
/// What writing the preference store costs, for a store of 1,000 keys holding short values and
/// for one whose 1,000 values are level-record sized (24 KB each, a 24 MB store).
/// <list type="bullet">
/// <item><see cref="FrameCostOfAWrite"/>: the frame on which the write-behind falls due, as the
/// frame runs it (the entries are copied and handed to the writer thread), with the writer idle as
/// it is a second after its last write.</item>
/// <item><see cref="FrameCostWhileTheLastWriteIsUnderWay"/>: the same frame while the writer is
/// still busy with the previous file, so a slow disk cannot hold the frame either.</item>
/// <item><see cref="WholeWriteWaitedFor"/>: serialise, write, flush to the disk and rename, waited
/// for; what every write cost the frame when it all ran on the main thread, and what a flush on
/// quit still costs.</item>
/// </list>
/// One call per iteration, so the writer is left in a known state between calls and the disk is
/// not flooded with back-to-back 24 MB files.
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*PreferenceWrite*'
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class PreferenceWriteBenchmarks
{
    private const int KeyCount = 1000;

    [Params(16, 24 * 1024)]
    public int ValueLength { get; set; }

    private string _dir = null!;
    private PreferenceStore _store = null!;
    private double _now;
    private int _change;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "keyfall-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(_dir);
        var value = new string('k', ValueLength);
        for (int i = 0; i < KeyCount; i++) _store.SetString("StageLevel1.0.0" + i, value + i);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.WaitForPendingWrite();
        Directory.Delete(_dir, true);
    }

    /// <summary>One frame's tick a write-behind later than the last change.</summary>
    private void FrameWithAChange()
    {
        _store.SetInt("Frame", ++_change);
        _now += PreferenceStore.WriteBehindSeconds;
        _store.Tick(_now);
    }

    [IterationCleanup(Targets = new[] { nameof(FrameCostOfAWrite), nameof(FrameCostWhileTheLastWriteIsUnderWay) })]
    public void LetTheWriterFinish() => _store.WaitForPendingWrite();

    [IterationSetup(Target = nameof(FrameCostWhileTheLastWriteIsUnderWay))]
    public void StartAWrite() => FrameWithAChange();

    [Benchmark]
    public void FrameCostOfAWrite() => FrameWithAChange();

    [Benchmark]
    public void FrameCostWhileTheLastWriteIsUnderWay() => FrameWithAChange();

    [Benchmark]
    public void WholeWriteWaitedFor()
    {
        _store.SetInt("Frame", ++_change);
        _store.Flush();
    }
}
