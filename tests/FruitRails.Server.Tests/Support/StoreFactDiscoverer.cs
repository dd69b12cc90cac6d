/*
 * Decides at discovery whether a store fact runs. If its class has a skip reason, the method
 * becomes one skipped test case that shows the reason; otherwise xunit's own discovery handles it
 * like a plain fact.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace FruitRails.Server.Tests.Support;

public sealed class StoreFactDiscoverer : FactDiscoverer
{
    public StoreFactDiscoverer(IMessageSink diagnosticMessageSink)
        : base(diagnosticMessageSink)
    {
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        string? skip = PostgresAvailability.SkipReasonFor(testMethod);
        return skip is null
            ? base.Discover(discoveryOptions, testMethod, factAttribute)
            : [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, skip)];
    }
}
