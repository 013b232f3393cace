/*
 * Lets the command line pick which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

namespace Pelmora.Bench;

internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
