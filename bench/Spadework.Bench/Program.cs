/*
 * Lets BenchmarkDotNet choose this assembly's benchmarks from the command line.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Spadework.Bench.EngineFrameBenchmark).Assembly).Run(args);
