using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Config;

namespace FruitRails.Catalogue.Tests;

/// <summary>The catalogue built once from the designer's sheets, shared by the tests that read it.</summary>
public sealed class CatalogueFixture
{
    public CatalogueFixture()
    {
        Sheets = CatalogueData.LoadSheets();
        Levels = CatalogueBuild.Levels(Sheets);
    }

    public IReadOnlyList<LevelSheet> Sheets { get; }

    public ConfigOperator.LevelInfoDesList Levels { get; }

    /// <summary>Level <paramref name="number"/> (from 1).</summary>
    public ConfigOperator.LevelInfoDes Level(int number) => Levels.mLevelInfoList[number - 1];
}
