using Xunit;
using Xunit.Sdk;

namespace FruitRails.Server.Tests.Support;

/// <summary>A theory of the shared store suite: skipped, visibly, in a PostgreSQL class when no PostgreSQL is given.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("FruitRails.Server.Tests.Support.StoreTheoryDiscoverer", "FruitRails.Server.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute
{
}
