using FruitRails.Reliability.Faults;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>
/// A fact that stops a PostgreSQL cluster of its own: skipped unless the tests run as root on a machine with
/// PostgreSQL's programs; with CI=true it never skips, so a machine without them fails it.
/// </summary>
public sealed class RootPostgresFactAttribute : FactAttribute
{
    public RootPostgresFactAttribute()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        if (!Shell.IsRoot)
        {
            Skip = "staging a stopped PostgreSQL needs root (pg_ctl as postgres)";
        }
        else if (PrivatePostgres.Binaries() is null)
        {
            Skip = "no PostgreSQL programs on this machine (FRUITRAILS_PG_BIN or /usr/lib/postgresql/*/bin)";
        }
    }
}
