using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Progress;

namespace FruitRails.Testing.Progress;

/// <summary>
/// The real progress file with the account half answering as a player without an account would: for tests of the
/// progress file alone.
/// </summary>
public sealed class NoAccountProgressRecords(Runtime runtime) : LevelProgressRecords(runtime)
{
    public override int PlayCount => 0;

    public override bool networkTest() => true;

    public override IEnumerator? HqReportData() => null;

    public override void updateAllUserInfoConfig(int levelIndex)
    {
    }

    public override IEnumerator? submitScore() => null;
}
