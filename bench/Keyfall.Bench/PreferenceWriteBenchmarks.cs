using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Storage;

namespace Keyfall.Bench;

/// <summary>
/// What writing the preference store costs the frame, for a store of 1,000 keys holding short
/// values and for one whose 1,000 values are level-record sized (24 KB each, a 24 MB store).
/// <see cref="FrameCostOfAWrite"/> is the write-behind as the frame runs it: the entries are
/// copied and handed to the writer thread. <see cref="WholeWriteWaitedFor"/> waits for the file
/// too (serialise, write, flush to disk, rename), which is what a write cost the frame when it
/// all ran on the main thread, and what a flush on quit still costs.
/// </summary>
[MemoryDiagnoser]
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

    [Benchmark]
    public void FrameCostOfAWrite()
    {
        _store.SetInt("Frame", ++_change);
        _now += PreferenceStore.WriteBehindSeconds;
        _store.Tick(_now);
    }

    [Benchmark]
    public void WholeWriteWaitedFor()
    {
        _store.SetInt("Frame", ++_change);
        _store.Flush();
    }
}
