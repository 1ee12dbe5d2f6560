using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tessellink.Bench.EngineFrameBenchmarks).Assembly).Run(args);
