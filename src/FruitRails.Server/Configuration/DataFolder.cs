namespace FruitRails.Server.Configuration;

/// <summary>Finds the server's data folder the way the game finds its own, under a "server" subfolder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FRUITRAILS_DATA_DIR";

    public static string Resolve(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }
        string? overrideDir = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.Combine(Path.GetFullPath(overrideDir), "server");
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "FruitRails", "server");
    }
}
