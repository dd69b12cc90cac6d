using System.Globalization;
using System.Text;

namespace FruitRails.Desktop.Host;

/// <summary>
/// One game per data folder: an OS record lock on "fruitrails.lock" in it, held for as long as the game runs. The
/// operating system frees it when the process ends, however it ends, so a killed game never locks the next one out.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fruitrails.lock";

    /// <summary>What the second game returns: the first one holds the folder.</summary>
    public const int InUseExitCode = 3;

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock, or returns null and in <paramref name="message"/> a sentence saying who holds it. A
    /// lock file that cannot be made at all (a read-only folder) gives a lock that holds nothing and says so.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string message)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            // macOS has no record locks: there the whole-file lock of an unshared opening serves
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsMacOS() ? FileShare.None : FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException && !OperatingSystem.IsMacOS()))
        {
            message = $"The data folder {folder} cannot be locked ({ex.Message}); going on without guarding it against a second game.";
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            message = Refusal(folder, "");
            return null;
        }
        if (!OperatingSystem.IsMacOS())
        {
            try
            {
                // a locked range of a shared file: the holder's process id stays readable for the refusal
                file.Lock(0, 1);
            }
            catch (IOException)
            {
                message = Refusal(folder, ReadHolder(file));
                file.Dispose();
                return null;
            }
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            file.Flush();
        }
        catch (IOException)
        {
            // a full disk: the lock holds without the process id, which only makes the refusal clearer
        }
        message = "";
        return new DataFolderLock(file);
    }

    public void Dispose() => _file?.Dispose();

    private static string Refusal(string folder, string holder) =>
        $"FruitRails is already running on the data folder {folder}{holder}. This one exits and leaves it alone; "
        + "close the other game first, or give this one its own folder with --data-dir.";

    private static string ReadHolder(FileStream file)
    {
        try
        {
            var buffer = new byte[16];
            file.Position = 0;
            int read = file.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (IOException)
        {
            return "";
        }
    }
}
