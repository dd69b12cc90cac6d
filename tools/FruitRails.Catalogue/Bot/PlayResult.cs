namespace FruitRails.Catalogue.Bot;

/// <summary>How one play of a level ended.</summary>
/// <param name="Passed">The level was passed.</param>
/// <param name="Score">Score at the end (truncated).</param>
/// <param name="BestChain">Longest hit chain reached.</param>
/// <param name="GoalSeconds">Game seconds until the goal was first met; null when it never was.</param>
/// <param name="BulletsLeft">Bullets left when the goal was met (or at the end); null for a level without a limit.</param>
/// <param name="Seconds">Game seconds until the result.</param>
/// <param name="Presses">Presses made.</param>
/// <param name="Note">Why a play ended unusually (stalled, error).</param>
public sealed record PlayResult(bool Passed, int Score, int BestChain, float? GoalSeconds, int? BulletsLeft, float Seconds, int Presses, string Note = "");
