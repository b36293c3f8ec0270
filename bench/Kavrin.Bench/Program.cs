/*
 * Passes the command line to BenchmarkDotNet, which selects this assembly's benchmarks from it.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kavrin.Bench.FrameStepBenchmark).Assembly).Run(args);
