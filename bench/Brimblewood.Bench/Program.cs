using BenchmarkDotNet.Running;
using Brimblewood.Bench;

// dotnet run -c Release --project bench/Brimblewood.Bench -- --filter '*'
// The cold leave's processes open a room saved here, before any of them starts.
SavedRoom.Prepare();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
