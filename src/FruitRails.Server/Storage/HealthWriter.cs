/*
 * Turns a health report into one flat JSON object, built in memory first so that its exact length
 * is known before the body is sent.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace FruitRails.Server.Storage;

/// <summary>The /healthz answer: the overall status and each check's data (the store's size) as JSON.</summary>
public static class HealthWriter
{
    public static Task WriteAsync(HttpContext context, HealthReport report)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(report);
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it into the buffer, so WrittenCount and WrittenMemory are
        // read only after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("status", report.Status.ToString());
            foreach (KeyValuePair<string, HealthReportEntry> entry in report.Entries)
            {
                foreach (KeyValuePair<string, object> item in entry.Value.Data)
                {
                    // Only long values are written; an int or a string is skipped. Check names are
                    // left out, so data keys should differ between checks.
                    if (item.Value is long number)
                    {
                        writer.WriteNumber(item.Key, number);
                    }
                }
            }
            writer.WriteEndObject();
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.WrittenCount;
        return context.Response.Body.WriteAsync(buffer.WrittenMemory).AsTask();
    }
}
