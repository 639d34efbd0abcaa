using BenchmarkDotNet.Running;
using Brimblewood.Bench;

// dotnet run -c Release --project bench/Brimblewood.Bench -- --filter '*'
// dotnet run -c Release --project bench/Brimblewood.Bench -- window-compare [ROUNDS] [STARTS]   (under xvfb-run)
// dotnet run -c Release --project bench/Brimblewood.Bench -- window-memory [KEEP_DIR]           (under xvfb-run)
// dotnet run -c Release --project bench/Brimblewood.Bench -- leave-compare [PAIRS]
switch (args.Length > 0 ? args[0] : null)
{
    case WindowComparison.Command:
        WindowComparison.Run(args);
        return;
    case RoomMemoryComparison.Command:
        RoomMemoryComparison.Run(args.Length > 1 ? args[1] : null);
        return;
    case "full-rooms" when args.Length > 1:
        FullRooms.Make(args[1]);
        return;
    case LeaveComparison.Command:
        LeaveComparison.Run(args);
        return;
    case LeaveComparison.ChildCommand:
        LeaveComparison.RunChild(args[1]);
        return;
}

// The cold leave's processes open a room saved here, before any of them starts.
SavedRoom.Prepare();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
