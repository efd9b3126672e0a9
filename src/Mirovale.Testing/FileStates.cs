using System.Runtime.InteropServices;

namespace Mirovale.Testing;

/// <summary>Odd things to put where the game expects a file, for tests of its save and preference files.</summary>
public static class FileStates
{
    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, uint mode);

    /// <summary>Makes a named pipe (Linux and other Unix systems).</summary>
    public static void MakeNamedPipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (MkFifo(path, 0x1B6 /* 0666 */) != 0)
            throw new IOException($"mkfifo {path} failed (error {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Makes a symbolic link at <paramref name="path"/> to <paramref name="target"/>.</summary>
    public static void MakeLink(string path, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, target);
    }
}
