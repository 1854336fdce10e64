using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>One thing the player did to the window, in the order the window system delivered it.</summary>
internal readonly record struct WindowEvent(WindowEvent.Kind kind, float x, float y, int code)
{
    public enum Kind { Move, Press, Release, KeyPress, KeyRepeat }
}

/// <summary>
/// Every press and release the window receives, in order, each with where the pointer was: the window library
/// keeps only the state at the end of a frame, so a press and release between two frames (a touchpad's tap, a
/// remote desktop, a macro tool) would leave no trace. The library carries its own copy of the window toolkit
/// (GLFW) without exporting it; its symbol table says where the toolkit's callback setters are, and the callbacks
/// put here pass every event on to the library's own, so its state stays as it was. Null where that table is not
/// there to read (a build of the library without it, a platform other than Linux): the window then reads states.
/// </summary>
internal sealed unsafe class WindowEvents
{
    const int GlfwRelease = 0, GlfwPress = 1, GlfwRepeat = 2;
    const int LeftButton = 0;

    static readonly List<WindowEvent> queue = new();
    static delegate* unmanaged<IntPtr, int, int, int, void> libraryButton;
    static delegate* unmanaged<IntPtr, double, double, void> libraryCursor;
    static delegate* unmanaged<IntPtr, int, int, int, int, void> libraryKey;

    WindowEvents() { }

    /// <summary>Starts recording the window's events, or null when the toolkit cannot be reached.</summary>
    public static WindowEvents? Hook()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            var exported = NativeLibrary.GetExport(library, "GetWindowHandle");
            DlInfo info;
            if (dladdr(exported, &info) == 0 || info.fileName == IntPtr.Zero) return null;
            var path = Marshal.PtrToStringUTF8(info.fileName);
            if (path is null) return null;
            var symbols = LocalSymbols(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback");
            // The table must place the exported function where the loader put it, or its addresses mean nothing here.
            if (symbols.Count != 4 || info.baseAddress + (nint)symbols["GetWindowHandle"] != exported) return null;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return null;
            var setButton = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)
                (info.baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setCursor = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, double, double, void>, delegate* unmanaged<IntPtr, double, double, void>>)
                (info.baseAddress + (nint)symbols["glfwSetCursorPosCallback"]);
            var setKey = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)
                (info.baseAddress + (nint)symbols["glfwSetKeyCallback"]);
            libraryButton = setButton(window, &OnButton);
            libraryCursor = setCursor(window, &OnCursor);
            libraryKey = setKey(window, &OnKey);
            return new WindowEvents();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The events received since the last call, oldest first; the list is reused.</summary>
    public static List<WindowEvent> Take(List<WindowEvent> into)
    {
        into.Clear();
        into.AddRange(queue);
        queue.Clear();
        return into;
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton) queue.Add(new WindowEvent(action == GlfwPress ? WindowEvent.Kind.Press : WindowEvent.Kind.Release, 0, 0, button));
        if (libraryButton is not null) libraryButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnCursor(IntPtr window, double x, double y)
    {
        queue.Add(new WindowEvent(WindowEvent.Kind.Move, (float)x, (float)y, 0));
        if (libraryCursor is not null) libraryCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action is GlfwPress or GlfwRepeat) queue.Add(new WindowEvent(action == GlfwPress ? WindowEvent.Kind.KeyPress : WindowEvent.Kind.KeyRepeat, 0, 0, key));
        if (libraryKey is not null) libraryKey(window, key, scancode, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fileName;
        public IntPtr baseAddress;
        public IntPtr symbolName;
        public IntPtr symbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, DlInfo* info);

    /// <summary>The offsets of the named functions in a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static Dictionary<string, ulong> LocalSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        const int SymbolTable = 2, SymbolSize = 24;
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007FELF"u8) || elf[4] != 2 || elf[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice(checked((int)sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var table = Slice(elf, section);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Slice(elf, elf.Slice(checked((int)sectionsAt + link * sectionSize), sectionSize));
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> section) =>
        elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
}
