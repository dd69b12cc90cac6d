using System.Collections;

namespace FruitRails.Game.Endless;

/// <summary>Where an endless run's result goes: the profile's bests, the run's replay, the day's rank.</summary>
public interface IEndlessRecords
{
    /// <summary>Keeps a finished run; answers the personal best before it (free runs and daily runs apart).</summary>
    long Record(EndlessResult result);

    /// <summary>Asks the day's rank of the player on the daily board; null when there is nobody to ask.</summary>
    IEnumerator? QueryDayRank(DateOnly date, Action<int?> answer);
}
