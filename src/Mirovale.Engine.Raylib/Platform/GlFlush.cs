using System.Runtime.InteropServices;

namespace Mirovale.Engine.Raylib.Platform;

/// <summary>
/// glFlush for the context current on this thread: starts GL on the commands given so far without
/// waiting for them. raylib does not expose it, so it is taken from the system's GL library; where
/// that is not found, flushing does nothing and the buffer swap starts the work as before.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Fn = Find();

    public static void Flush()
    {
        if (Fn != null) Fn();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
