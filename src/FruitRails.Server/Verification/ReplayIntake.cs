/*
 * Turns a client's Base64 replay text into a queued verification job, or into an ApiException
 * whose status and code tell the client why not. AcceptAsync runs the checks that need only the
 * text and the replay's header first, and goes to the store last, where the queue limits are
 * applied. A queued job is therefore only plausible, not verified: a pool worker takes it from the
 * store later and replays it.
 */
using System.Globalization;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Api;
using FruitRails.Server.Configuration;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Verification;

/// <summary>
/// The request side of <c>submitReplay</c>: refuses at once what can never verify, queues the rest in the store
/// and wakes a worker. Verification itself happens later, in <see cref="VerificationPool"/>.
/// </summary>
public sealed class ReplayIntake
{
    /// <summary>The largest replay file taken.</summary>
    public const int MaxReplayBytes = 64 * 1024;

    /// <summary>Its length in standard Base64.</summary>
    public const int MaxReplayText = (MaxReplayBytes + 2) / 3 * 4;

    /// <summary>How long after its day's end (UTC) a daily run is still taken.</summary>
    public static readonly TimeSpan DailyGrace = TimeSpan.FromHours(24);

    private readonly IReplayJobStore? _store;
    private readonly IReplayChecker _checker;
    private readonly VerificationPool _pool;
    private readonly VerificationOptions _options;
    private readonly TimeProvider _time;

    public ReplayIntake(IGameStore store, IReplayChecker checker, VerificationPool pool, IOptions<VerificationOptions> options, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Null when the store keeps no jobs; construction still succeeds, and AcceptAsync throws
        // only once a replay has passed its other checks.
        _store = store as IReplayJobStore;
        _checker = checker;
        _pool = pool;
        _options = options.Value;
        _time = time;
    }

    /// <summary>Refuses a replay text over the size limit before anything else is done with it.</summary>
    public static void RequireSize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxReplayText)
        {
            throw TooLarge();
        }
    }

    /// <summary>Queues the replay of <paramref name="userId"/> and returns its job id, or throws the refusal.</summary>
    public async Task<long> AcceptAsync(string userId, string text, CancellationToken cancellationToken)
    {
        RequireSize(text);
        // Rounds up to whole groups of four characters, so the buffer is never too small: 5
        // characters give 6 bytes. Empty text decodes successfully to 0 bytes, which is why the
        // length is tested too.
        byte[] bytes = new byte[(text.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length) || length == 0)
        {
            throw Refused("The replay is not standard Base64 of a replay file.");
        }
        // The text limit alone is not exact: 87384 characters without padding decode to 65538
        // bytes, two over the 65536 allowed.
        if (length > MaxReplayBytes)
        {
            throw TooLarge();
        }
        // Cuts off the bytes the padding left unused, so the checker and the stored job get
        // exactly the file.
        Array.Resize(ref bytes, length);
        ReplayTicket ticket;
        try
        {
            ticket = _checker.Inspect(bytes);
        }
        catch (ReplayRefusedException e)
        {
            throw Refused("The replay cannot be verified: " + e.Message, e);
        }
        if (!string.Equals(ticket.UserId, userId, StringComparison.Ordinal))
        {
            throw Refused("The replay was recorded by another id than the one sending it.");
        }
        string day = ticket.Board == BoardType.Daily ? DailyDay(ticket.DailyDate) : string.Empty;
        IReplayJobStore store = _store ?? throw new StoreUnavailableException("The store keeps no verification jobs.");
        (long? job, bool idFull) = await store.EnqueueReplayAsync(
            new ReplayJob(userId, ticket.Board, ticket.LevelIndex, day, bytes), _options.QueueLength, _options.QueuePerId, cancellationToken).ConfigureAwait(false);
        // Tested before the missing job id, so that a sender over its own limit gets 429 and only
        // a queue full for everyone gives 503.
        if (idFull)
        {
            throw new ApiException(StatusCodes.Status429TooManyRequests, ServerErrorCodes.RateLimited,
                $"This id already has {_options.QueuePerId} replays waiting for verification; send this one again later.")
            {
                RetryAfterSeconds = _options.RetryAfterSeconds,
            };
        }
        if (job is not long queued)
        {
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, ServerErrorCodes.VerifyQueueFull, "The verification queue is full; the replay was not taken, send it again later.")
            {
                RetryAfterSeconds = _options.RetryAfterSeconds,
            };
        }
        // Comes after the enqueue, so a woken worker can find the job. Workers also poll the
        // store, so the wake only shortens the wait.
        _pool.Wake();
        return queued;
    }

    private string DailyDay(DateOnly? date)
    {
        if (date is not DateOnly day)
        {
            throw Refused("The daily replay names no date.");
        }
        DateTimeOffset now = _time.GetUtcNow();
        // Midnight UTC that ends the day. With 24 h of grace, a run of the 10th is taken from the
        // 10th 00:00 up to and including the 12th 00:00.
        var end = new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        if (day > DateOnly.FromDateTime(now.UtcDateTime))
        {
            throw Refused("The daily replay's date has not begun yet (UTC).");
        }
        if (now > end + DailyGrace)
        {
            throw Refused($"The daily replay came more than {DailyGrace.TotalHours:F0} h after its day ended (UTC).");
        }
        // The invariant culture keeps the stored day the same whatever calendar the server's
        // culture uses.
        return day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    private static ApiException TooLarge() =>
        new(StatusCodes.Status413PayloadTooLarge, ServerErrorCodes.TooLarge, $"The replay is larger than {MaxReplayBytes} bytes.");

    private static ApiException Refused(string message, Exception? inner = null) =>
        new(StatusCodes.Status400BadRequest, ServerErrorCodes.BadReplay, message, inner);
}
