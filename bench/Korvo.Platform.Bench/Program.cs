/*
 * Hands the command-line arguments to BenchmarkDotNet, which finds this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Korvo.Platform.Bench.SceneFrameBench).Assembly).Run(args);
