/*
 * Routes the command line by its first word, passing on only the words after it; ColdLoadYaml may
 * claim what remains before BenchmarkDotNet gets it.
 */
using BenchmarkDotNet.Running;
using FruitRails.Bench.Config;

namespace FruitRails.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server")
        {
            Server.ServerLoad.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "suite")
        {
            Environment.ExitCode = Suite.SuiteRunner.Run(args[1..]);
            return;
        }
        // Needs a part name as well; "part" alone falls through to the steps below.
        if (args.Length > 1 && args[0] == "part")
        {
            Suite.SuiteParts.Run(args[1], args[2..]);
            return;
        }
        if (ColdLoadYaml.TryRun(args))
        {
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
