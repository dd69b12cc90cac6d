using System.Globalization;

namespace FruitRails.Reliability.Flood;

/// <summary>What an idle-connection flood did: the connections it held, what the server closed, and how two honest clients fared.</summary>
public sealed record FloodReport(
    string Server,
    int DescriptorLimit,
    int Flood,
    int PeakOpen,
    long Connects,
    long ClosedByServer,
    long ConnectFailures,
    ClientTally Kept,
    ClientTally Fresh,
    bool AliveAfter,
    bool HealthyAfter)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Server}: ulimit -n {DescriptorLimit}, flood of {Flood} idle connections from 127.0.0.2-9: peak {PeakOpen} open at once, {Connects} connects, "
        + $"{ClosedByServer} closed by the server, {ConnectFailures} connects failed; keep-alive client {Kept}; new-connection client {Fresh}; "
        + $"server {(AliveAfter ? "alive" : "DEAD")}, /healthz {(HealthyAfter ? "200" : "not 200")} after");
}

/// <summary>An honest client's requests during the flood: served (200), refused (an HTTP error) and failed (no answer), with the p99 time.</summary>
public sealed record ClientTally(int Served, int Refused, int Failed, double P99Milliseconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Served} served, {Refused} refused, {Failed} failed, p99 {P99Milliseconds:0} ms");
}
