/*
 * Subscribes to the runtime's own GC events from inside the process and adds up the sampled bytes
 * per type. OnEventWritten adds to the dictionary while Recording is true, and Top reads it under
 * the same lock, because events arrive on the allocating threads. Totals carry over from one
 * recording to the next within an instance.
 */
using System.Diagnostics.Tracing;

namespace FruitRails.Bench.Suite;

/// <summary>
/// Samples the runtime's allocation ticks (one event about every 100 KB allocated) by type name, to tell which
/// types a loop allocates when it should allocate nothing.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Set by an initialiser, which C# runs before the base constructor; EventListener's
    /// constructor can already call back into this class.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = [];
    private readonly Lock _lock = new();

    public bool Recording { get; set; }

    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        lock (_lock)
        {
            return [.. _bytes.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value))];
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        ArgumentNullException.ThrowIfNull(eventSource);
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation ticks are raised at Verbose level only, so a lower level would deliver
            // none.
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!Recording || eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames is null)
        {
            return;
        }
        int typeAt = eventData.PayloadNames.IndexOf("TypeName");
        int amountAt = eventData.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeAt >= 0 ? eventData.Payload![typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(eventData.Payload![amountAt], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (_lock)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }
}
