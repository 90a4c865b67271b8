using System.Runtime.InteropServices;

namespace Quorrel.Engine.Core;

/// <summary>Reading and writing the small files of the data folder: reads are bounded in size and report
/// failures instead of throwing; writes go through a flushed temporary file renamed into place.</summary>
public static class DataFile
{
    /// <summary>Reads the whole file if it exists, is a regular file and holds at most <paramref name="maxBytes"/>.</summary>
    /// <returns>True with the bytes; false with <paramref name="problem"/> null when there is no file, or a
    /// one-line reason when it is there but unusable (a folder, too big, unreadable).</returns>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return false; }
            if (!File.Exists(path)) return false;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = f.Length;
            if (length > maxBytes) { problem = $"it is {length} bytes long, more than the {maxBytes} a good one can be"; return false; }
            var data = new byte[length];
            f.ReadExactly(data);
            bytes = data;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="tmpPath"/> and flushes it to the disk.</summary>
    public static void WriteFlushed(string tmpPath, ReadOnlySpan<byte> data)
    {
        using var f = new FileStream(tmpPath, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(data);
        f.Flush(flushToDisk: true);
    }

    /// <summary>Replaces <paramref name="path"/> by <paramref name="data"/> whole: temporary file, flush, rename, folder flush.</summary>
    /// <exception cref="IOException">The file could not be written; the old one is left in place.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission; the old one is left in place.</exception>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        var tmp = path + ".tmp";
        try
        {
            WriteFlushed(tmp, data);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
    }

    /// <summary>Deletes a leftover temporary file; failures are ignored.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY on Linux

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int CloseFd(int fd);

    /// <summary>Flushes a folder's entries (the renames done in it) to the disk; only on Linux, best effort.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Open(folder, ReadOnlyDirectory);
            if (fd < 0) return;
            Fsync(fd);
            CloseFd(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
