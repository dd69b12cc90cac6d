namespace FruitRails.Reliability.Kill;

/// <summary>What a kill run of one file kind found.</summary>
public sealed record KillReport(string Kind, int Kills, int KillsDuringSave, int Saves, int Failures, int TemporariesLeft, IReadOnlyList<string> FailureNotes)
{
    public override string ToString() =>
        $"{Kind}: {Kills} kills ({KillsDuringSave} during a save), {Saves} saves answered, {Failures} failures, {TemporariesLeft} temporary files left";
}
