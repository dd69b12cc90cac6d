using Xunit;

namespace FruitRails.Server.Tests.Support;

/// <summary>A fact that needs PostgreSQL; skipped when none is given, except with CI=true.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = PostgresAvailability.SkipReason!;
    }
}
