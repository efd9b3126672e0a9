using System.Runtime.InteropServices;

namespace Mirovale.Engine;

/// <summary>What stands at a path, without opening it (opening a named pipe would wait for a writer).</summary>
public enum FileKind { Missing, Regular, Directory, Link, NamedPipe, Device, Socket, Other }

/// <summary>Looks at a path's file type without following a link and without opening anything.</summary>
public static class FileProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

    private static bool _noStatx;

    /// <summary>The kind of the path itself: a link is reported as <see cref="FileKind.Link"/>, whatever it points to.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return FileKind.Missing;
                return (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    0x1000 => FileKind.NamedPipe,
                    0x2000 or 0x6000 => FileKind.Device,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true; // an old C library: fall back to what .NET tells
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Where a link leads in the end (relative links resolved) and what is there; for anything but a
    /// link, the path itself and its kind. A loop of links counts as <see cref="FileKind.Other"/>.
    /// </summary>
    public static (string Path, FileKind Kind) Follow(string path)
    {
        var kind = Of(path);
        if (kind != FileKind.Link) return (path, kind);
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target is null) return (path, FileKind.Other);
            var final = target.FullName;
            return (final, Of(final) is var k && k == FileKind.Link ? FileKind.Other : k);
        }
        catch (IOException)
        {
            return (path, FileKind.Other); // too many levels of links
        }
    }

    /// <summary>A few words for the log: "a folder", "a named pipe", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something that is not a file",
    };
}
