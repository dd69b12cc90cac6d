namespace FruitRails.Game.Config;

/// <summary>A settings file or value the game refuses to start with; the message never holds a secret value.</summary>
public sealed class GameSettingsException : Exception
{
    public GameSettingsException()
    {
    }

    public GameSettingsException(string message)
        : base(message)
    {
    }

    public GameSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
