namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Verification": the workers that replay submitted runs and their queue.</summary>
public sealed class VerificationOptions
{
    public const string SectionName = "Verification";

    /// <summary>Replays verified at once by this process, each on its own thread; 0: min(4, processor count).</summary>
    public int Workers { get; set; }

    /// <summary>Jobs waiting (over every process of the store) from which a new replay is refused with 503.</summary>
    public int QueueLength { get; set; } = 10_000;

    /// <summary>Jobs of one id not yet verified (waiting or in verification), from which its next replay is refused with 429 (its share of the queue).</summary>
    public int QueuePerId { get; set; } = 50;

    /// <summary>How long a taken job stays its worker's without a heartbeat (renewed every third of it).</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How often an idle worker looks for jobs that other processes queued.</summary>
    public TimeSpan Poll { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Takes of one job after which it is refused unverified (a replay that kills its verifier each time).</summary>
    public int MaxAttempts { get; set; } = 5;

    /// <summary>The Retry-After of a full queue, in seconds.</summary>
    public int RetryAfterSeconds { get; set; } = 30;

    /// <summary>The level data folder replays are verified against; empty: the one shipped beside the server.</summary>
    public string StreamingAssets { get; set; } = string.Empty;

    /// <summary>
    /// Where replays are played: <c>process</c>, in a verifier process the server starts and supervises (the server's
    /// own memory stays a web server's), or <c>inline</c>, on the workers' threads in this process.
    /// </summary>
    public string Isolation { get; set; } = ProcessIsolation;

    /// <summary>How long a verification (and a verifier process's start and warm-up, at least 2 minutes) may take before the process is killed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromMinutes(5);

    public const string ProcessIsolation = "process";
    public const string InlineIsolation = "inline";

    public int WorkerCount => Workers > 0 ? Workers : Math.Min(4, Environment.ProcessorCount);

    public bool IsValid() => Workers >= 0 && QueueLength >= 1 && QueuePerId >= 1 && Lease >= TimeSpan.FromSeconds(1) && Poll > TimeSpan.Zero
        && MaxAttempts >= 1 && RetryAfterSeconds >= 1
        && Isolation is ProcessIsolation or InlineIsolation && Timeout >= TimeSpan.FromSeconds(1);
}
