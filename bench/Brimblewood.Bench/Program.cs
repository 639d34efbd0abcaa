using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Brimblewood.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
