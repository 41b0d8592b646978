using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// The left mouse button's presses and releases in the order they came, so that a press and a release
/// read in one poll (a tap on a touch screen, a synthetic click) both count. raylib keeps only each
/// button's state per poll, and a press let go before the next poll leaves it as it was. Its window
/// library tells every button event to a callback; ours is put in front of raylib's, notes the event and
/// hands it on. That library is built into raylib without exporting its functions, so the one that sets
/// the callback is found by name in the library file's symbol table (Linux). Where it cannot be found
/// (another system, a stripped library) the events are read from raylib's state, one per poll as before.
/// </summary>
public static unsafe class MouseButtons
{
    private const int Left = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly List<bool> events = [];
    private static delegate* unmanaged<nint, int, int, int, void> chained;
    private static nint hookedWindow;

    /// <summary>True once every button event of the window reaches us.</summary>
    public static bool Hooked => hookedWindow != 0;

    /// <summary>Chains our callback in front of raylib's for the open window; false (logged) when that cannot be done.</summary>
    public static bool Hook(ILog log)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return false;
        if (window == hookedWindow)
            return true;
        string? why;
        try
        {
            why = Find(out var setCallback);
            if (why is null)
            {
                var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setCallback;
                var previous = set(window, &OnButton);
                if (previous == null)
                {
                    // raylib sets its callback when the window opens; without it ours would be the only one
                    set(window, previous);
                    why = "raylib has no mouse button callback to chain";
                }
                else
                {
                    chained = previous;
                    hookedWindow = window;
                    events.Clear();
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            why = e.Message;
        }
        log.Info("Window: mouse buttons are read once a poll (" + why + ")");
        return false;
    }

    // the events of the window loop's current pass, read by every part that takes the mouse
    private static readonly List<bool> loopEvents = [];

    /// <summary>
    /// Takes the left button's events since the last pass, oldest first, for this pass of the window
    /// loop; called once a pass after polling, so the page view and the input router see the same events.
    /// </summary>
    public static void NextPass()
    {
        loopEvents.Clear();
        if (Hooked)
        {
            loopEvents.AddRange(events);
            events.Clear();
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            loopEvents.Add(true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            loopEvents.Add(false);
    }

    /// <summary>This pass's left button events, oldest first: true a press, false a release.</summary>
    public static IReadOnlyList<bool> LeftEvents => loopEvents;

    /// <summary>This pass's left button events, oldest first: true a press, false a release.</summary>
    public static void TakeLeft(List<bool> into)
    {
        into.Clear();
        into.AddRange(loopEvents);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == Left && action is Press or Release)
            events.Add(action == Press);
        if (chained != null)
            chained(window, button, action, mods);
    }

    /// <summary>The address of the window library's glfwSetMouseButtonCallback inside the loaded raylib; null, or why not.</summary>
    private static string? Find(out nint address) => WindowLibrary.Find("glfwSetMouseButtonCallback", out address);
}

/// <summary>
/// Functions of the window library built into raylib. It does not export them, so each is found by name
/// in the library file's symbol table (Linux) and reached at the same distance from an exported function
/// of raylib as in the file.
/// </summary>
public static class WindowLibrary
{
    /// <summary>The address of the named function inside the loaded raylib; null, or why not.</summary>
    public static string? Find(string name, out nint address)
    {
        address = 0;
        if (!OperatingSystem.IsLinux())
            return "not on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            return "raylib not found";
        const string Exported = "GetWindowHandle";
        var exported = NativeLibrary.GetExport(library, Exported);
        if (LibraryFileOf(exported) is not { } path)
            return "raylib's file not found";
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), [Exported, name]);
        if (!symbols.TryGetValue(Exported, out var exportedValue) || !symbols.TryGetValue(name, out var value))
            return "raylib's symbol table lacks the window library's " + name;
        // both lie in the same library, so they are the same distance apart in memory as in the file
        address = exported - (nint)exportedValue + (nint)value;
        return null;
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? LibraryFileOf(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash < 0 || space < dash)
                continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)
                || at < start || at >= end)
                continue;
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;

    public static Dictionary<string, ulong> Read(byte[] file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var span = file.AsSpan();
        // "\x7fELF", 64-bit, little endian
        if (span.Length < 64 || span[0] != 0x7F || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1)
            return found;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (size < 64 || sections <= 0 || sections + (long)size * count > span.Length)
            return found;
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice((int)(sections + (long)i * size), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var length = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= count || entry < 24 || offset + length > span.Length)
                continue;
            var strings = span.Slice((int)(sections + (long)link * size), 64);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsLength = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsLength > span.Length)
                continue;
            var table = span.Slice((int)stringsAt, (int)stringsLength);
            for (var at = offset; at + entry <= offset + length; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= table.Length)
                    continue;
                var end = table[nameAt..].IndexOf((byte)0);
                if (end <= 0)
                    continue;
                var name = System.Text.Encoding.ASCII.GetString(table.Slice(nameAt, end));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // a symbol defined in the file (one only named there has no value)
                if (value != 0 && names.Contains(name))
                    found.TryAdd(name, value);
            }
        }
        return found;
    }
}
