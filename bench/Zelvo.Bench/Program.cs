// Benchmarks by name: dotnet run -c Release --project bench/Zelvo.Bench -- NAME [ARGS]
return args.FirstOrDefault() switch
{
    "assets" => Zelvo.Bench.AssetGenerationBench.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("benchmarks: assets [ROUNDS]");
    return 2;
}
