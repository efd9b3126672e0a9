using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Mirovale.Engine.Raylib.Platform;

/// <summary>
/// Every mouse-button press and release in the order the window received them. raylib keeps only the
/// button state after each batch of window events, so a click whose press and release arrive between
/// two frames (a touchpad tap sends exactly that) leaves no trace in it. Here the windowing library's
/// own button callback is heard first, then handed on to raylib's, so nothing raylib does changes.
/// Things to be aware of:
/// - The windowing library is built into raylib's native library without exported names; its two
///   functions are found through the library's symbol table (Linux builds keep it). Where that fails
///   (another platform, a stripped build) <see cref="Install"/> says why and the window works as
///   before, reading the polled state.
/// - The callback runs on the window thread inside raylib's event polling, like raylib's own.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 32;

    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;
    private static readonly Queue<bool>[] Pending = [new(Capacity), new(Capacity), new(Capacity)];

    public static bool Installed { get; private set; }

    /// <summary>Starts listening on the window that is current on this thread; null when it does, else why not.</summary>
    public static string? Install()
    {
        Installed = false;
        foreach (var q in Pending) q.Clear();
        if (!OperatingSystem.IsLinux()) return "button events are read from the polled state on this platform";
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var init = NativeLibrary.GetExport(lib, "InitWindow");
            if (dladdr(init, out var info) == 0 || info.FileName == 0) return "the raylib library file was not found";
            string path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return $"{Path.GetFileName(path)} has no symbol table for the windowing library";
            // Addresses in the file are relative to where it is loaded; InitWindow's known address fixes that.
            nint load = init - (nint)symbols["InitWindow"];
            var current = (delegate* unmanaged<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = current();
            if (window == 0) return "no window is current on this thread";
            _raylibCallback = setCallback(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>The oldest press (true) or release (false) of the button not yet handed to the game.</summary>
    public static bool TryTake(int button, out bool down) => Pending[button].TryDequeue(out down);

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 0 release, 1 press; the left, right and middle buttons are 0, 1 and 2 in both libraries.
        if (button is >= 0 and < 3 && action is 0 or 1)
        {
            var q = Pending[button];
            if (q.Count == Capacity) q.Dequeue();
            q.Enqueue(action == 1);
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads named entries of an ELF64 file's symbol table (little-endian, as on x64 and arm64 Linux).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(names.Length);
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3a..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3c..]);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < count; i++)
        {
            var section = span[(int)(sectionTable + (ulong)(i * entrySize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue; // the full symbol table
            int offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            int size = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = span[(int)(sectionTable + (ulong)(link * entrySize))..];
            int stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (int at = offset; at + 24 <= offset + size; at += 24)
            {
                int nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (!wanted.Contains(name)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
                if (value != 0) found[name] = value;
            }
        }
        return found;
    }
}
