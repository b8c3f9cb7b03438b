using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// Puts every mouse button, wheel and key event of the window into a <see cref="WindowEventQueue"/> as GLFW
/// delivers it. raylib keeps only the state of the last event of a frame, so a quick click and a burst of notches
/// are lost there; this sets GLFW's own callbacks in front of raylib's, which still run after each event. GLFW is
/// linked into the raylib library without exported names, so its setters are found in the library's symbol table.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int ActionRelease = 0, ActionPress = 1, ActionRepeat = 2;
    private const int ModShift = 1, ModControl = 2;
    private const string Anchor = "GetMouseWheelMove";

    private static WindowEventQueue? queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> nextButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> nextScroll;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> nextKey;

    private static Setters? setters;

    private readonly record struct Setters(nint Button, nint Scroll, nint Key);

    /// <summary>Hooks the open window's events into <paramref name="target"/>; returns why it could not, or null.</summary>
    public static string? Install(WindowEventQueue target)
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window handle";
        queue = target;
        if (setters is not { } found)
        {
            var (s, why) = FindSetters();
            if (s is null) return why;
            setters = found = s.Value;
        }
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found.Button;
        var setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)found.Scroll;
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)found.Key;
        // a window hooked before hands back our own callback, which must not call itself
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> onButton = &OnButton;
        delegate* unmanaged[Cdecl]<nint, double, double, void> onScroll = &OnScroll;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> onKey = &OnKey;
        var button = setButton(window, onButton);
        if ((nint)button != (nint)onButton) nextButton = button;
        var scroll = setScroll(window, onScroll);
        if ((nint)scroll != (nint)onScroll) nextScroll = scroll;
        var key = setKey(window, onKey);
        if ((nint)key != (nint)onKey) nextKey = key;
        return null;
    }

    private static (Setters?, string) FindSetters()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, Anchor, out nint anchor))
            return (null, "the raylib library was not found");
        if (LibraryPath(anchor) is not { } path)
            return (null, "the raylib library's file was not found");
        var symbols = ElfSymbols.Read(path, [Anchor, "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetKeyCallback"]);
        if (symbols is null || symbols.Count < 4)
            return (null, $"GLFW's callback setters are not in the symbol table of {path}");
        nint bias = anchor - (nint)symbols[Anchor];
        return (new Setters(bias + (nint)symbols["glfwSetMouseButtonCallback"], bias + (nint)symbols["glfwSetScrollCallback"],
            bias + (nint)symbols["glfwSetKeyCallback"]), "");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (nextButton != null) nextButton(window, button, action, mods);
        if (button != 0 || queue is null) return;
        // raylib's cursor callback has run for every motion before this event, so this is where it happened
        var at = Raylib.GetMousePosition();
        if (action == ActionPress) queue.Add(WindowEvent.Down(at));
        else if (action == ActionRelease) queue.Add(WindowEvent.Up(at));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (nextScroll != null) nextScroll(window, x, y);
        if (y != 0 && double.IsFinite(y)) queue?.Add(WindowEvent.WheelAt(Raylib.GetMousePosition(), (float)y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
        if (action is not (ActionPress or ActionRepeat) || key <= 0) return;
        // the modifiers come with the event: a quick Ctrl+C is over before the frame could see Ctrl held
        queue?.Add(WindowEvent.KeyDown((KeyboardKey)key, (mods & ModShift) != 0, (mods & ModControl) != 0, action == ActionRepeat));
    }

    /// <summary>The file of the library mapped at <paramref name="address"/>, from the process's memory map.</summary>
    private static string? LibraryPath(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
                || at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>The values of named symbols in an ELF64 little-endian file's symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2, SectionHeaderSize = 64, SymbolSize = 24;

    /// <summary>The names found with their values; null when the file is no ELF64 file or has no symbol table.</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        using var file = File.OpenHandle(path);
        Span<byte> header = stackalloc byte[64];
        if (RandomAccess.Read(file, header, 0) < 64 || !header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1) return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        var sections = new byte[count * SectionHeaderSize];
        if (RandomAccess.Read(file, sections, sectionsAt) < sections.Length) return null;
        for (int i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= count) return null;
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            byte[] symbols = ReadSection(file, s), text = ReadSection(file, strings);
            return Find(symbols, text, names);
        }
        return null;
    }

    private static byte[] ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, ReadOnlySpan<byte> section)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        // a library's tables are a few megabytes at most; anything larger is not one
        if (size is < 0 or > 64 << 20) return [];
        var bytes = new byte[size];
        return RandomAccess.Read(file, bytes, offset) == size ? bytes : [];
    }

    private static Dictionary<string, ulong> Find(byte[] symbols, byte[] text, IReadOnlyCollection<string> names)
    {
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.UTF8.GetBytes(n))).ToArray();
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            if (name <= 0 || name >= text.Length || value == 0) continue;
            int end = Array.IndexOf(text, (byte)0, name);
            if (end < 0) continue;
            var symbolName = text.AsSpan(name, end - name);
            foreach (var (n, bytes) in wanted)
                if (symbolName.SequenceEqual(bytes)) found[n] = value;
        }
        return found;
    }
}
