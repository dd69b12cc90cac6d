namespace FruitRails.Reliability.Kill;

/// <summary>What a kill run of one file kind found.</summary>
public sealed record KillReport(string Kind, int Kills, int KillsDuringSave, int Saves, int Failures, int TemporariesLeft, IReadOnlyList<string> FailureNotes)
{
    /// <summary>For the server: requests sent and never answered because the kill came first, over all kills.</summary>
    public int? RequestsInFlight { get; init; }

    public override string ToString() =>
        $"{Kind}: {Kills} kills ({(RequestsInFlight is int n ? $"{KillsDuringSave} with requests in flight, {n} requests in flight in all" : $"{KillsDuringSave} during a save")}), "
        + $"{Saves} saves answered, {Failures} failures, {TemporariesLeft} temporary files left";
}
