using System.Globalization;
using Brimblewood.Reliability.Crashing;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Reliability.Soak;

// The long runs behind the reliability tests; the tests run the same code briefly.
//   dotnet run -c Release --project tools/Brimblewood.Reliability -- fuzz [--reader record|transforms|settings|picture] [--inputs 1000000] [--seed 1] [--room-every 4000] [--findings DIR]
//   dotnet run -c Release --project tools/Brimblewood.Reliability -- crash [--kills 1000] [--seed 1] [--work DIR]
//   dotnet run -c Release --project tools/Brimblewood.Reliability -- soak [--actions 10000] [--seed 1] [--folder disk|memory] [--damage 0.15]
// The exit code is 0 when nothing was found, 1 when something was, 2 for a mistake on the command line.
const string Usage = "usage: Brimblewood.Reliability fuzz [--reader NAME] [--inputs N] [--room-every N] [--findings DIR] | crash [--kills N] [--work DIR] | soak [--actions N] [--folder disk|memory] [--damage RATE]; each with [--seed N]";
var known = new Dictionary<string, string[]>(StringComparer.Ordinal)
{
    ["fuzz"] = ["--reader", "--inputs", "--room-every", "--findings", "--seed"],
    ["crash"] = ["--kills", "--work", "--seed"],
    ["soak"] = ["--actions", "--folder", "--damage", "--seed"],
};

if (args.Any(a => a is "--help" or "-h"))
{
    Console.WriteLine(Usage);
    return 0;
}

// A mistyped option is refused rather than ignored: a run of minutes on the defaults is a poor answer to a typo.
var command = args.Length > 0 ? args[0] : "help";
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 1; i < args.Length; i += 2)
{
    var problem = !known.TryGetValue(command, out var names) || !names.Contains(args[i]) ? $"unknown option \"{args[i]}\" for {command}"
        : i + 1 >= args.Length ? $"{args[i]} needs a value"
        : null;
    if (problem is not null)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    options[args[i]] = args[i + 1];
}

long Number(string name, long fallback) => options.TryGetValue(name, out var text) ? long.Parse(text, CultureInfo.InvariantCulture) : fallback;

var seed = (int)Number("--seed", 1);
switch (command)
{
    case "fuzz":
    {
        var readers = options.TryGetValue("--reader", out var only) ? [only] : ReaderTargets.ByName.Keys.ToArray();
        var passed = true;
        foreach (var reader in readers)
        {
            if (!ReaderTargets.ByName.TryGetValue(reader, out var make))
            {
                Console.Error.WriteLine($"no reader \"{reader}\"; there are {string.Join(", ", ReaderTargets.ByName.Keys)}");
                return 2;
            }

            var report = FuzzCampaign.Run(make(), new FuzzOptions(Number("--inputs", 1_000_000), seed) { RoomEvery = (int)Number("--room-every", FuzzOptions.DefaultRoomEvery) }, Console.WriteLine);
            Console.WriteLine(report);
            if (options.TryGetValue("--findings", out var folder))
            {
                // Each finding's input as a file of its own, ready to become a regression case.
                Directory.CreateDirectory(folder);
                for (var f = 0; f < report.Findings.Count; f++)
                {
                    File.WriteAllBytes(Path.Combine(folder, $"{reader}-{report.Findings[f].Kind}-{f}.bin"), report.Findings[f].Input);
                }
            }
            passed &= report.Passed;
        }

        return passed ? 0 : 1;
    }

    case "crash":
    {
        var work = options.TryGetValue("--work", out var dir) ? Path.GetFullPath(dir) : null;
        var report = CrashHarness.Run(new CrashOptions((int)Number("--kills", 1000), seed) { WorkFolder = work }, Console.WriteLine);
        Console.WriteLine(report);
        return report.Passed ? 0 : 1;
    }

    case "soak":
    {
        try
        {
            var soakOptions = new SoakOptions((int)Number("--actions", 10_000), seed)
            {
                OnDisk = !options.TryGetValue("--folder", out var where) || where != "memory",
                DamageRate = options.TryGetValue("--damage", out var rate) ? double.Parse(rate, CultureInfo.InvariantCulture) : 0.15,
            };
            Console.WriteLine(RoomSoak.Run(soakOptions, Console.WriteLine));
            return 0;
        }
        catch (SoakFailure failure)
        {
            Console.WriteLine("soak: " + failure.Message);
            return 1;
        }
    }

    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
