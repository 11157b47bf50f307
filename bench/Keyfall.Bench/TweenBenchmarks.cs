using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;

namespace Keyfall.Bench;

/// <summary>
/// One frame of the tween system with 500 tweens running, a third each moves, scales and
/// Catmull-Rom path moves (a level in full flight has a few dozen; this is the busy worst case).
/// The tweens are long enough never to finish while the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 500;
    private const float Forever = 1e7f;

    private HeadlessHost _host = null!;
    private TweenSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rng = new Random(12345);
        Vector3 Somewhere() => new(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 4f, rng.NextSingle() * 10f - 5f);

        for (int i = 0; i < TweenCount; i++)
        {
            var node = new SceneObject("n" + i).Node;
            node.Position = Somewhere();
            switch (i % 3)
            {
                case 0:
                    node.MoveTo(Somewhere(), Forever);
                    break;
                case 1:
                    node.ScaleTo(0.2f + rng.NextSingle(), Forever).SetEase(Ease.OutBack);
                    break;
                default:
                    var target = Somewhere();
                    node.PathTo([(node.Position + target) / 2f + Vector3.UnitY, target], Forever).SetEase(Ease.Linear);
                    break;
            }
        }
        _host.Step(); // every tween starts (reads its start value, builds its path table)
        _system = _host.World.GetSystem<TweenSystem>();
        if (_system.ActiveCount != TweenCount) throw new InvalidOperationException("tweens did not start");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateFiveHundredTweens() => _system.LateUpdate();
}
