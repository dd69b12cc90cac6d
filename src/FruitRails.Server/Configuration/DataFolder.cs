namespace FruitRails.Server.Configuration;

/// <summary>Finds the server's data folder the way the game finds its own, under a "server" subfolder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FRUITRAILS_DATA_DIR";

    public static string Resolve(string? configured) =>
        Resolve(configured, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The setting when given; else FRUITRAILS_DATA_DIR/server; else the XDG data home's FruitRails/server.</summary>
    public static string Resolve(string? configured, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }
        string? overrideDir = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.Combine(Path.GetFullPath(overrideDir), "server");
        }
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "FruitRails", "server");
    }
}
