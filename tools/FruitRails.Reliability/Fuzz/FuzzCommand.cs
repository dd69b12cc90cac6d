/*
 * Both entry points look a target up by name and push raw bytes through one instance kept for the
 * whole session, so state held in a target carries over from one input to the next. Run lets
 * exceptions escape to the fuzzer, while Replay turns them into printed lines and an exit code.
 */
using SharpFuzz;

namespace FruitRails.Reliability.Fuzz;

/// <summary>Runs a target under afl-fuzz (SharpFuzz's fork server), or replays saved inputs through it.</summary>
public static class FuzzCommand
{
    public static int Run(string name)
    {
        // Looked up outside the callback, so an unknown name throws before the fuzzer starts.
        Func<FuzzTarget> make = FuzzTarget.Find(name);
        FuzzTarget? target = null;
        Fuzzer.Run(stream =>
        {
            target ??= make();
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            // GetBuffer returns the whole backing array, which can be longer than the data, so the
            // slice keeps unused trailing bytes out of the input.
            target.Run(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        });
        return 0;
    }

    /// <summary>Runs every input file once; prints and counts the ones that escape the target.</summary>
    public static int Replay(string name, IEnumerable<string> paths)
    {
        FuzzTarget target = FuzzTarget.Find(name)();
        int inputs = 0;
        int crashes = 0;
        foreach (string file in paths.SelectMany(p => Directory.Exists(p) ? Directory.EnumerateFiles(p, "*", SearchOption.AllDirectories) : [p]))
        {
            inputs++;
            try
            {
                target.Run(File.ReadAllBytes(file));
            }
#pragma warning disable CA1031 // every escaping exception is a finding to print
            catch (Exception e)
#pragma warning restore CA1031
            {
                crashes++;
                Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
            }
        }
        Console.WriteLine($"{name}: {inputs} inputs, {crashes} escaped");
        return crashes == 0 ? 0 : 1;
    }
}
