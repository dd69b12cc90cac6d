using Xunit;
using Xunit.Sdk;

namespace FruitRails.Server.Tests.Support;

/// <summary>A fact of the shared store suite: skipped, visibly, in a PostgreSQL class when no PostgreSQL is given.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("FruitRails.Server.Tests.Support.StoreFactDiscoverer", "FruitRails.Server.Tests")]
public sealed class StoreFactAttribute : FactAttribute
{
}
