using BenchmarkDotNet.Attributes;
using Keyfall.Audio;
using Keyfall.UI;

namespace Keyfall.Bench;

/// <summary>
/// The cost of making the game's code-made assets once: the music, all six effects, and every
/// sprite of the UI atlas. Each is made on its first load and kept, so this is a one-off cost
/// at start-up (music) or on a window's first opening (sprites).
/// </summary>
[MemoryDiagnoser]
public class GeneratedAssetBenchmarks
{
    private readonly string[] _sprites = UIAtlas.SpriteNames.ToArray();

    [Benchmark]
    public int Music() => ClipSynth.Make(ClipSynth.Music)!.Samples.Length;

    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        foreach (var name in ClipSynth.Effects) n += ClipSynth.Make(name)!.Samples.Length;
        return n;
    }

    [Benchmark]
    public int WholeUiAtlas()
    {
        int n = 0;
        foreach (var name in _sprites) n += UIAtlas.Draw(name)!.Width;
        return n;
    }

    [Benchmark]
    public int OneRoomPicture() => UIAtlas.Draw("room_1")!.Width;

    [Benchmark]
    public int OneIcon() => UIAtlas.Draw("icon_settings")!.Width;
}
