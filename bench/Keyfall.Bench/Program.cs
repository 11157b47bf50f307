using BenchmarkDotNet.Running;

namespace Keyfall.Bench;

// Run one suite with: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*Tween*'
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
