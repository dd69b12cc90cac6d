using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace FruitRails.Server.Verification;

/// <summary>
/// The server's side of one verifier process: requests framed onto its standard input, answers read from its standard
/// output by a thread of their own and handed to the waiting caller by request id, its standard error into the log.
/// When the process ends, every caller still waiting gets a <see cref="VerifierLostException"/>.
/// </summary>
public sealed partial class VerifierProcess : IDisposable
{
    private readonly Process _process;
    private readonly ILogger _logger;
    private readonly object _write = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource<ReplayProof>> _waiting = new();
    private readonly TaskCompletionSource<string> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>The start of the name of each verifier process's temporary folder.</summary>
    public const string TempPrefix = "fruitrails-verifier-";

    private readonly int _pid;
    private readonly string _temp;
    private int _next;
    private string? _ended;

    private VerifierProcess(Process process, string temp, ILogger logger)
    {
        _process = process;
        _temp = temp;
        _logger = logger;
        _pid = process.Id;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                LogChildLine(_pid, line);
            }
        };
        process.BeginErrorReadLine();
        new Thread(ReadAnswers) { IsBackground = true, Name = "replay-verifier-answers-" + _pid }.Start();
    }

    public int ProcessId => _pid;

    /// <summary>Warmed up, and not ended since.</summary>
    public bool IsReady => _ready.Task.IsCompletedSuccessfully && !HasEnded;

    public bool HasEnded => Volatile.Read(ref _ended) is not null;

    /// <summary>
    /// Starts one with a temporary folder of its own (its plays' data folders), removed once it has ended: a process
    /// killed mid-verification leaves nothing behind. Not thread-safe on <paramref name="start"/>.
    /// </summary>
    public static VerifierProcess Start(ProcessStartInfo start, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(start);
        string temp = Directory.CreateTempSubdirectory(TempPrefix).FullName;
        start.Environment["TMPDIR"] = temp;
        try
        {
            Process process = Process.Start(start) ?? throw new VerifierLostException("the verifier process did not start");
            return new VerifierProcess(process, temp, logger);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or VerifierLostException)
        {
            Directory.Delete(temp, recursive: true);
            throw new VerifierLostException("the verifier process did not start: " + e.Message, e);
        }
    }

    /// <summary>Waits until the process has warmed up; its report of the start. Throws when it ends first or takes longer than <paramref name="timeout"/> (it is killed then).</summary>
    public string WaitReady(TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (!Wait(_ready.Task, timeout, cancellationToken))
        {
            string why = $"the verifier process did not warm up in {timeout}; it was killed";
            End(why);
            throw new VerifierLostException(why);
        }
        return _ready.Task.Result;
    }

    /// <summary>
    /// Verifies one replay in the process. Cancelled: the process is told and the call ends at once. No answer in
    /// <paramref name="timeout"/>: the process is killed (a replay that hangs it) and the call throws
    /// <see cref="VerifierLostException"/>, as every call waiting on it does.
    /// </summary>
    public ReplayProof Verify(byte[] replay, TimeSpan timeout, CancellationToken cancellationToken)
    {
        int id = Interlocked.Increment(ref _next);
        var answer = new TaskCompletionSource<ReplayProof>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting[id] = answer;
        try
        {
            if (Volatile.Read(ref _ended) is { } ended)
            {
                throw new VerifierLostException(ended);
            }
            Send(new VerifierFrame(VerifierFrameKind.Verify, id, replay));
            if (!Wait(answer.Task, timeout, cancellationToken))
            {
                string why = $"the verifier process gave no answer in {timeout}; it was killed";
                End(why);
                throw new VerifierLostException(why);
            }
            return answer.Task.Result;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            TrySend(new VerifierFrame(VerifierFrameKind.Cancel, id, []));
            throw;
        }
        finally
        {
            _waiting.TryRemove(id, out _);
        }
    }

    /// <summary>SIGKILL, for a process that hangs; its callers are told by the answer thread as the stream ends.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // already ended
        }
    }

    /// <summary>Closes its standard input (the process ends by itself), and kills it if it has not ended in a few seconds.</summary>
    public void Dispose()
    {
        try
        {
            lock (_write)
            {
                _process.StandardInput.Close();
            }
        }
        catch (IOException)
        {
            // ended already
        }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            Kill();
            _process.WaitForExit(TimeSpan.FromSeconds(5));
        }
        _process.Dispose();
        RemoveTemp();
    }

    /// <summary>Whether the task ended in time; its fault (a <see cref="VerifierLostException"/>) is thrown as is.</summary>
    private static bool Wait(Task task, TimeSpan timeout, CancellationToken cancellationToken)
    {
        try
        {
            return task.Wait(timeout, cancellationToken);
        }
        catch (AggregateException e) when (e.InnerException is VerifierLostException lost)
        {
            throw new VerifierLostException(lost.Message, lost);
        }
    }

    private void Send(VerifierFrame frame)
    {
        try
        {
            lock (_write)
            {
                frame.WriteTo(_process.StandardInput.BaseStream);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // ended at once, so that the next verification starts a new process rather than failing on this one
            End("the verifier process no longer reads its requests");
            throw new VerifierLostException("the verifier process no longer reads its requests", e);
        }
    }

    private void TrySend(VerifierFrame frame)
    {
        try
        {
            Send(frame);
        }
        catch (VerifierLostException)
        {
            // ended meanwhile: nothing to cancel
        }
    }

    private void ReadAnswers()
    {
        Stream answers = _process.StandardOutput.BaseStream;
        try
        {
            while (VerifierFrame.Read(answers) is { } frame)
            {
                if (frame.Kind == VerifierFrameKind.Ready)
                {
                    _ready.TrySetResult(Encoding.UTF8.GetString(frame.Body));
                }
                else if (frame.Kind == VerifierFrameKind.Proof && _waiting.TryGetValue(frame.Id, out TaskCompletionSource<ReplayProof>? waiting))
                {
                    waiting.TrySetResult(frame.ToProof());
                }
            }
            End("the verifier process ended");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException or InvalidOperationException)
        {
            End("the verifier process's answers broke off: " + e.Message);
        }
        try
        {
            if (_process.WaitForExit(TimeSpan.FromSeconds(5)))
            {
                LogExitCode(_pid, _process.ExitCode);
                RemoveTemp();
            }
        }
        catch (InvalidOperationException)
        {
            // disposed meanwhile (and its folder removed there)
        }
    }

    private void RemoveTemp()
    {
        try
        {
            Directory.Delete(_temp, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // gone already, or removed by the other of the two that try
        }
    }

    /// <summary>
    /// Marks the process ended (the first reason stays), kills it if it still runs, and fails every caller waiting on
    /// it, so none waits for an answer that cannot come and the next verification starts a new process.
    /// </summary>
    private void End(string why)
    {
        if (Interlocked.CompareExchange(ref _ended, why, null) is not null)
        {
            return;
        }
        Kill();
        LogEnded(_pid, why);
        var lost = new VerifierLostException(why);
        _ready.TrySetException(lost);
        foreach (TaskCompletionSource<ReplayProof> waiting in _waiting.Values)
        {
            waiting.TrySetException(lost);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Replay verifier process {Pid} exited with code {Code}")]
    private partial void LogExitCode(int pid, int code);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay verifier process {Pid}: {Line}")]
    private partial void LogChildLine(int pid, string line);

    [LoggerMessage(Level = LogLevel.Information, Message = "Replay verifier process {Pid}: {Why}")]
    private partial void LogEnded(int pid, string why);
}
