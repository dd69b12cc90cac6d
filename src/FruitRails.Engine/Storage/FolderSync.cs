using System.Runtime.InteropServices;

namespace FruitRails.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk (fsync of the folder), which a rename needs on Unix to survive a power loss.
/// .NET cannot open a folder as a file there, so libc is called directly. Windows journals renames itself.
/// </summary>
internal static class FolderSync
{
    private static bool s_unavailable;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || s_unavailable)
        {
            return;
        }
        int fd;
        try
        {
            fd = NativeMethods.open(folder, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return;
        }
        if (fd < 0)
        {
            return;
        }
        try
        {
            // best effort: the file itself is already on disk, and a folder that refuses fsync cannot be helped
            _ = NativeMethods.fsync(fd);
        }
        finally
        {
            _ = NativeMethods.close(fd);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
