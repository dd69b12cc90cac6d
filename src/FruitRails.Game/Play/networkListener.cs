namespace FruitRails.Game.Play;

/// <summary>The end of a cloud snapshot download.</summary>
public interface networkListener
{
    /// <summary><paramref name="snapshot"/> is the stored profile text, empty when the server holds none.</summary>
    void onLoadSnapshotFinished(string snapshot);

    /// <summary>The server's non-zero error code, or -200 when the request failed.</summary>
    void onLoadSnapshotError(int error);
}
