namespace FruitRails.Game.Config;

/// <summary>An enciphered YAML file that is missing, damaged or undecipherable; the message names the file and the cause.</summary>
public sealed class ConfigFileException : Exception
{
    public ConfigFileException()
    {
        FilePath = "";
        Cause = "";
    }

    public ConfigFileException(string message)
        : base(message)
    {
        FilePath = "";
        Cause = message;
    }

    public ConfigFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = "";
        Cause = message;
    }

    public ConfigFileException(string filePath, string cause, Exception? innerException)
        : base($"Cannot read '{filePath}': {cause}", innerException)
    {
        FilePath = filePath;
        Cause = cause;
    }

    public string FilePath { get; }

    public string Cause { get; }
}
