/*
 * Decides at discovery whether a store theory runs. With a skip reason the whole theory becomes
 * one skipped case, whatever its number of data rows; without one, xunit's own discovery handles
 * the rows as usual.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace FruitRails.Server.Tests.Support;

public sealed class StoreTheoryDiscoverer : TheoryDiscoverer
{
    public StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink)
        : base(diagnosticMessageSink)
    {
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        string? skip = PostgresAvailability.SkipReasonFor(testMethod);
        return skip is null
            ? base.Discover(discoveryOptions, testMethod, theoryAttribute)
            : [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, skip)];
    }
}
