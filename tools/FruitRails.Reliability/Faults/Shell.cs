/*
 * Starts an external program, waits for it and turns a non-zero exit code into an exception, so
 * callers get its standard output only on success.
 */
using System.Diagnostics;

namespace FruitRails.Reliability.Faults;

/// <summary>Runs a system command (mount, chattr, pg_ctl) and fails loudly when it does.</summary>
public static class Shell
{
    public static string Run(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        // Both pipes are drained at once; reading one to its end first could deadlock when the
        // child fills the other.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', arguments)} did not finish");
        }
        if (process.ExitCode != 0)
        {
            // PrivatePostgres.Dispose and Tmpfs.Dispose catch this exception type to go on with
            // their cleanup, so keep it.
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error}");
        }
        return output.Result;
    }

    public static bool IsRoot => Environment.UserName == "root";
}
