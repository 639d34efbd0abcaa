/*
 * Runs the command line; its result becomes the exit code.
 */
using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;

// The launcher is passed uncalled: the runner decides when it runs.
return CommandLineRunner.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, GameLauncher.Run);
