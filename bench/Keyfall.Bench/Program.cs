using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Keyfall.Bench;

// Run one suite with: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*Tween*'
public static class Program
{
    public static void Main(string[] args)
    {
#if DEBUG
        // A Debug build measures the engine as a developer runs the game (the frame goals are set
        // for it); run it with --inProcess, as the benchmarks' own build is always optimised.
        IConfig? config = DefaultConfig.Instance.WithOptions(ConfigOptions.DisableOptimizationsValidator);
#else
        IConfig? config = null;
#endif
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
