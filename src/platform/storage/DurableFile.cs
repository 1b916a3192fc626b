using System.Runtime.InteropServices;

namespace ShadowErrands.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new one:
/// the bytes go to a temporary file beside it, are flushed to the disk, and the temporary file is
/// renamed over the target (an atomic step on one file system).
/// </summary>
public static class DurableFile
{
    /// <summary>Suffix of the temporary files; a leftover one is the trace of an interrupted write.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary name this process uses for <paramref name="path"/>. The process id keeps
    /// two running copies of the game from writing into the same temporary file.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}{TempSuffix}";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws on failure, leaving the old file in place.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // Makes the rename itself durable; without it a power cut could bring back the old name.
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>Removes temporary files left beside <paramref name="path"/> by interrupted writes.</summary>
    public static int DeleteLeftovers(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir)) return 0;
        int n = 0;
        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*" + TempSuffix))
            if (TryDelete(f)) n++;
        return n;
    }

    static bool TryDelete(string f)
    {
        try { File.Delete(f); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    // .NET cannot open a directory as a stream, so the directory sync goes to the C library where
    // there is one. Where there is not (or it fails), the file itself is already on the disk.
    static readonly unsafe delegate* unmanaged<byte*, int, int> s_open;
    static readonly unsafe delegate* unmanaged<int, int> s_fsync;
    static readonly unsafe delegate* unmanaged<int, int> s_close;

    static unsafe DurableFile()
    {
        string? lib = OperatingSystem.IsLinux() ? "libc.so.6" : OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.dylib" : null;
        if (lib == null || !NativeLibrary.TryLoad(lib, out var h)) return;
        if (NativeLibrary.TryGetExport(h, "open", out var o) && NativeLibrary.TryGetExport(h, "fsync", out var s)
            && NativeLibrary.TryGetExport(h, "close", out var c))
        {
            s_open = (delegate* unmanaged<byte*, int, int>)o;
            s_fsync = (delegate* unmanaged<int, int>)s;
            s_close = (delegate* unmanaged<int, int>)c;
        }
    }

    /// <summary>True when directory entries (renames) can be flushed on this system.</summary>
    public static unsafe bool CanSyncDirectories => s_open != null;

    static unsafe void SyncDirectory(string dir)
    {
        if (s_open == null) return;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(dir + "\0");
        int fd;
        // O_RDONLY, plus close-on-exec on Linux so a child started meanwhile does not inherit it.
        fixed (byte* p = name) fd = s_open(p, OperatingSystem.IsLinux() ? 0x80000 : 0);
        if (fd < 0) return;
        s_fsync(fd);
        s_close(fd);
    }
}
