using Xunit.Abstractions;

namespace FruitRails.Server.Tests.Support;

/// <summary>Where the throwaway PostgreSQL of the test command is, and why its tests skip when it is absent.</summary>
public static class PostgresAvailability
{
    public const string Variable = "FRUITRAILS_TEST_PG";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static string Missing => $"{Variable} is not set: no PostgreSQL for this run.";

    /// <summary>Why PostgreSQL tests skip; null when they run. With CI=true they never skip: a missing server fails them.</summary>
    public static string? SkipReason =>
        ConnectionString is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? Missing
            : null;

    /// <summary>The skip reason for a test method whose class needs PostgreSQL, else null.</summary>
    public static string? SkipReasonFor(ITestMethod method)
    {
        Type? type = method.TestClass.Class.ToRuntimeType();
        return type is not null && typeof(IRequiresPostgres).IsAssignableFrom(type) ? SkipReason : null;
    }
}
