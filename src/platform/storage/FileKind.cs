using System.Runtime.InteropServices;

namespace ShadowErrands.Platform;

/// <summary>
/// What kind of file a path names, learnt without opening it: opening a FIFO for reading waits
/// for a writer for ever, and a device can be read without end.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Directory, Other }

    // statx has the same layout on every Linux architecture, unlike stat.
    static readonly unsafe delegate* unmanaged<int, byte*, int, uint, byte*, int> s_statx;
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;
    const int IfMt = 0xF000, IfReg = 0x8000, IfDir = 0x4000;

    static unsafe FileKind()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var h)) return;
        if (NativeLibrary.TryGetExport(h, "statx", out var f))
            s_statx = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)f;
    }

    /// <summary>The kind of <paramref name="path"/>, following symbolic links.</summary>
    public static unsafe Kind Of(string path)
    {
        if (s_statx != null)
        {
            byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            byte* buf = stackalloc byte[256];
            int r;
            fixed (byte* p = name) r = s_statx(AtFdCwd, p, 0, StatxType, buf);
            if (r == 0)
            {
                int mode = *(ushort*)(buf + ModeOffset) & IfMt;
                return mode == IfReg ? Kind.Regular : mode == IfDir ? Kind.Directory : Kind.Other;
            }
        }
        // Without the system call (or when it failed) only what .NET can tell without opening.
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }
}
