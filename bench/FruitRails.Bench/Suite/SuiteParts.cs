/*
 * Turns the name of a suite part into the call that measures it, inside the child process
 * SuiteRunner starts for that part. Run picks one case by exact name and returns when that part's
 * measurement does. A case here only makes a part runnable: the list in SuiteRunner.Run decides
 * which parts the suite starts and in what order.
 */
namespace FruitRails.Bench.Suite;

/// <summary>The parts of the suite, each run in a fresh process of its own by <see cref="SuiteRunner"/>.</summary>
public static class SuiteParts
{
    /// <summary>
    /// The args are positional and come from the runner's list: "startup", for example, gets two
    /// entries, and an option not given arrives as an empty string, not as a missing entry.
    /// </summary>
    public static void Run(string name, string[] args)
    {
        switch (name)
        {
            case "play":
                PlayFrames.Run();
                break;
            case "server":
                ServerRows.Run();
                break;
            case "cluster":
                ClusterRows.Run();
                break;
            case "replays":
                ReplayRows.Run(args);
                break;
            case "tweens":
                TweenRows.Run();
                break;
            case "firing":
                FiringFrames.Run();
                break;
            case "physics":
                PhysicsRows.Run();
                break;
            case "loadyaml":
                LoadYamlRows.Run();
                break;
            case "startup":
                DesktopRows.RunStartup(args);
                break;
            case "draw":
                DesktopRows.RunDraw(args);
                break;
            case "memory":
                Memory.MemoryRows.RunDesktop(args);
                break;
            case "barewindow":
                Memory.MemoryRows.RunBare(args);
                break;
            case "firststart":
                Memory.FirstStartRows.Run(args);
                break;
            case "pixeldiff":
                Memory.PixelDiff.Run(args);
                break;
            case "verify":
                VerifyRows.Run();
                break;
            case "servermemory":
                Memory.ServerMemoryRows.Run();
                break;
            case "serve":
                ServeChild.Run(args);
                break;
            default:
                // Throwing keeps a mistyped name from looking like a part that finished with no
                // rows.
                throw new ArgumentException($"no suite part '{name}'", nameof(name));
        }
    }
}
