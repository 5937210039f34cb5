using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tervalor.Engine.Hosting;

/// <summary>What came of asking for a data folder's lock.</summary>
public enum DataFolderLockState
{
    /// <summary>This run holds the folder until it disposes the lock or ends.</summary>
    Taken,

    /// <summary>Another run holds the folder; nothing in it was touched.</summary>
    InUse,

    /// <summary>The folder cannot be locked (it cannot be created or written, or the system has no locks);
    /// the run goes on without one.</summary>
    Unavailable,
}

/// <summary>
/// One game per data folder: an exclusive lock on the file "tervalor.lock" in the folder, held for as long as
/// the program runs. It is an OS lock (flock), so the system drops it when the process ends in any way, a
/// crash or SIGKILL included, and a stale lock never keeps a player out. The file itself stays; its text (the
/// holder's process id) is only for people, the lock is what counts.
/// <para>
/// The lock belongs to the folder of one program run, not to a host: hosts on different folders in one process
/// never meet it. Two opens of the same folder conflict even within one process.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tervalor.lock";

    private int fd = -1;
    private FileStream? stream;

    private DataFolderLock(string folder, DataFolderLockState state, string? detail)
    {
        Folder = folder;
        State = state;
        Detail = detail;
    }

    public string Folder { get; }

    public DataFolderLockState State { get; }

    /// <summary>InUse: who holds it ("process 1234"), when it says; Unavailable: why there is no lock.</summary>
    public string? Detail { get; }

    /// <summary>Takes the folder's lock without waiting; never throws for file trouble.</summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, DataFolderLockState.Unavailable, e.Message);
        }

        return Posix.Flags is { } flags ? TakeWithFlock(folder, path, flags) : TakeWithSharing(folder, path);
    }

    private static DataFolderLock TakeWithFlock(string folder, string path, Posix.Constants c)
    {
        int fd;
        try
        {
            fd = Posix.open(Encoding.UTF8.GetBytes(path + "\0"), Posix.O_RDWR | c.Create | c.CloseOnExec, Posix.Mode644);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return TakeWithSharing(folder, path);
        }

        if (fd < 0)
        {
            return new DataFolderLock(folder, DataFolderLockState.Unavailable, $"{path}: {Posix.Describe(Marshal.GetLastPInvokeError())}");
        }

        if (Posix.flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == c.WouldBlock)
            {
                // Reading does not need the lock; the holder's text only makes the message friendlier.
                var holder = ReadHolder(fd);
                _ = Posix.close(fd);
                return new DataFolderLock(folder, DataFolderLockState.InUse, holder);
            }

            _ = Posix.close(fd);
            return new DataFolderLock(folder, DataFolderLockState.Unavailable, $"{path}: {Posix.Describe(errno)}");
        }

        var text = Encoding.UTF8.GetBytes(HolderText());
        if (Posix.ftruncate(fd, 0) == 0)
        {
            _ = Posix.pwrite(fd, text, text.Length, 0);
        }

        return new DataFolderLock(folder, DataFolderLockState.Taken, null) { fd = fd };
    }

    // Where there is no flock (Windows): a file opened without sharing is locked until its process ends.
    private static DataFolderLock TakeWithSharing(string folder, string path)
    {
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            s.SetLength(0);
            s.Write(Encoding.UTF8.GetBytes(HolderText()));
            s.Flush();
            return new DataFolderLock(folder, DataFolderLockState.Taken, null) { stream = s };
        }
        catch (IOException) when (File.Exists(path))
        {
            return new DataFolderLock(folder, DataFolderLockState.InUse, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, DataFolderLockState.Unavailable, e.Message);
        }
    }

    /// <summary>What the folder's lock file says of its holder ("process 1234"), or null. Read without the
    /// lock's help: .NET's own file opens take a shared lock and so cannot read a held lock file.</summary>
    public static string? HolderOf(string folder)
    {
        if (Posix.Flags is not { } c)
        {
            return null;
        }

        var fd = Posix.open(Encoding.UTF8.GetBytes(Path.Combine(Path.GetFullPath(folder), FileName) + "\0"), c.CloseOnExec, 0);
        if (fd < 0)
        {
            return null;
        }

        try
        {
            return ReadHolder(fd);
        }
        finally
        {
            _ = Posix.close(fd);
        }
    }

    private static string HolderText() =>
        string.Create(CultureInfo.InvariantCulture, $"process {Environment.ProcessId}\n");

    private static string? ReadHolder(int fd)
    {
        var buffer = new byte[128];
        var n = Posix.pread(fd, buffer, buffer.Length, 0);
        if (n <= 0)
        {
            return null;
        }

        var text = Encoding.UTF8.GetString(buffer, 0, (int)n).Trim();
        return text.StartsWith("process ", StringComparison.Ordinal) && text.Length < 40 ? text : null;
    }

    public void Dispose()
    {
        if (fd >= 0)
        {
            _ = Posix.close(fd);
            fd = -1;
        }

        stream?.Dispose();
        stream = null;
    }

    private static class Posix
    {
        public const int O_RDWR = 2;
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;
        public const int Mode644 = 0x1A4;

        public readonly record struct Constants(int Create, int CloseOnExec, int WouldBlock);

        // The flags whose values differ by system; null where flock is not used.
        public static Constants? Flags =>
            OperatingSystem.IsLinux() ? new Constants(0x40, 0x80000, 11)
            : OperatingSystem.IsMacOS() ? new Constants(0x200, 0x1000000, 35)
            : null;

        public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int ftruncate(int fd, long length);

        [DllImport("libc", SetLastError = true)]
        public static extern nint pwrite(int fd, byte[] buffer, nint count, long offset);

        [DllImport("libc", SetLastError = true)]
        public static extern nint pread(int fd, byte[] buffer, nint count, long offset);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
