using BenchmarkDotNet.Running;
using Brimblewood.Bench;

// dotnet run -c Release --project bench/Brimblewood.Bench -- --filter '*'
// dotnet run -c Release --project bench/Brimblewood.Bench -- window-compare [ROUNDS] [STARTS]   (under xvfb-run)
// dotnet run -c Release --project bench/Brimblewood.Bench -- window-memory [KEEP_DIR]           (under xvfb-run)
if (args.Length > 0 && args[0] == WindowComparison.Command)
{
    WindowComparison.Run(args);
    return;
}

if (args.Length > 0 && args[0] == RoomMemoryComparison.Command)
{
    RoomMemoryComparison.Run(args.Length > 1 ? args[1] : null);
    return;
}

if (args.Length > 1 && args[0] == "full-rooms")
{
    FullRooms.Make(args[1]);
    return;
}

// The cold leave's processes open a room saved here, before any of them starts.
SavedRoom.Prepare();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
