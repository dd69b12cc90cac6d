/*
 * Checks the order in which DataFolder.Resolve picks a folder, with a lookup function standing in
 * for the process environment.
 */
using FruitRails.Server.Configuration;
using Xunit;

namespace FruitRails.Server.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// The override "/d" gives "/d/server", while a relative XDG path is passed over for the home
    /// default.
    /// </summary>
    [Theory]
    [InlineData("/srv/fr", "/d", "/x", "/srv/fr")]
    [InlineData(null, "/d", "/x", "/d/server")]
    [InlineData("", null, "/x", "/x/FruitRails/server")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/FruitRails/server")]
    [InlineData(null, null, null, "/home/p/.local/share/FruitRails/server")]
    public void The_data_folder_follows_the_setting_then_the_game_override_then_xdg(string? setting, string? dataDir, string? xdg, string expected)
    {
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => dataDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Resolve(setting, Environment, "/home/p"));
    }
}
