using System.Globalization;
using Brimblewood.Bench.Window;

// Child processes of the window benchmarks, one window each:
//   empty              an empty window that reports its first frame
//   bare N             N sprites drawn with the window framework alone, from atlas pages packed as the game packs them
//   engine N           the same N sprites as scene objects through the engine and the game's host
//   room LIST...       what a room shows (a list the benchmark wrote), room after room, with the window framework alone
// A frame-rate program given a FILE after N writes the window's picture of one of its frames there (see WindowPicture), to compare the two.
// Frame-rate programs answer "frames K" on their input with "done" once K more frames are on the screen,
// and "peak" with "peak KIB", the process's peak resident size so far.
var mode = args.Length > 0 ? args[0] : "empty";
var count = args.Length > 1 && mode != "room" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
var pictureFile = args.Length > 2 && mode != "room" ? args[2] : null;
switch (mode)
{
    case "empty":
        using (var game = new EmptyWindow())
        {
            game.Run();
        }

        break;
    case "bare":
        using (var game = new BareSprites(BenchScene.Pictures(), count, pictureFile))
        {
            game.Run();
        }

        break;
    case "room":
        using (var game = new BareRoom(args[1..]))
        {
            game.Run();
        }

        break;
    case "engine":
        EngineSprites.Run(count, pictureFile);
        break;
    default:
        Console.Error.WriteLine($"unknown mode {mode}");
        return 2;
}

return 0;
