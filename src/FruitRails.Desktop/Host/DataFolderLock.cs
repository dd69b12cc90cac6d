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

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or returns null and a sentence saying who holds it.</summary>
    public static DataFolderLock? TryTake(string folder, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        FileStream? file = null;
        try
        {
            if (OperatingSystem.IsMacOS())
            {
                // no record locks there: the whole-file lock an unshared opening takes
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            else
            {
                // shared opening, locked range: the holder's process id stays readable for the refusal
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
                file.Lock(0, 1);
            }
        }
        catch (IOException)
        {
            string holder = file is null ? "" : ReadHolder(file);
            file?.Dispose();
            refusal = $"FruitRails is already running on the data folder {folder}{holder}. This one exits and leaves it alone; "
                + "close the other game first, or give this one its own folder with --data-dir.";
            return null;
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
        refusal = "";
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();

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
