// Benchmarks by name: `dotnet run -c Release --project bench/Zelvo.Bench -- NAME [ARGS]`. Each prints its figures
// and ends with one line `RESULT name=value …`. Add a benchmark with one line here and a class of its own.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["assets"] = Zelvo.Bench.AssetGenerationBench.Run,
    ["render"] = Zelvo.Bench.RenderBenchmark.Run,
    ["import"] = Zelvo.Bench.ImportBench.Run,
    ["play"] = Zelvo.Bench.PlayBench.Run,
    ["ui"] = Zelvo.Bench.UiBenchmark.Run,
    ["api"] = Zelvo.Bench.ApiBench.Run,
    ["pack"] = Zelvo.Bench.ContentPackBench.Run,
    ["recycler"] = Zelvo.Bench.RecyclerBench.Run,
    ["readers"] = Zelvo.Bench.ReaderBench.Run,
    ["snap"] = Zelvo.Bench.SnapBench.Run,
    ["idle"] = Zelvo.Bench.IdleBench.Run,
    ["big"] = Zelvo.Bench.BigBench.Run,
    ["visits"] = Zelvo.Bench.VisitsBench.Run,
    ["outline"] = Zelvo.Bench.OutlineBench.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("benchmarks: assets [ROUNDS] | render | import [--resources DIR] [--rounds N] | ui [FRAMES] | api | pack [ROUNDS] | recycler [FRAMES] | play | snap | readers [--rounds N] | idle | big [--shots DIR] [--sizes N,N] [--frames] | visits [N] | outline");
    return 2;
}
return run(args[1..]);
