using System.Runtime.InteropServices;
using System.Text;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Puts letters that Xvfb's keyboard map lacks (ë, Å, Hangul) on keys of their own before the app starts.
/// xdotool otherwise types such a letter through a key it remaps for a moment, and the app, which reads
/// the map once, then sees a stale or empty key: with the letters on the map, typing them is plain typing.
/// </summary>
internal static class XKeyboardMap
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [DllImport(X11)]
    private static extern IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int perKeycode);

    [DllImport(X11)]
    private static extern int XChangeKeyboardMapping(IntPtr display, int first, int perKeycode, [In] nuint[] keysyms, int count);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    /// <summary>The X key symbol of a character: Latin-1 as it is, the rest in the Unicode range.</summary>
    private static nuint KeySym(Rune rune) => rune.Value < 0x100 ? (nuint)rune.Value : (nuint)(0x01000000 | rune.Value);

    /// <summary>Binds each letter (with its capital on the shifted level) to a key that has no symbol yet.</summary>
    public static void Bind(XDisplay display, string letters)
    {
        var handle = XOpenDisplay(display.Name);
        Assert.True(handle != IntPtr.Zero, "cannot open display " + display.Name);
        try
        {
            XDisplayKeycodes(handle, out var min, out var max);
            var count = max - min + 1;
            var map = XGetKeyboardMapping(handle, (byte)min, count, out var per);
            var symbols = new long[count * per];
            Marshal.Copy(map, symbols, 0, symbols.Length);
            XFree(map);
            var bound = new HashSet<nuint>();
            for (var i = 0; i < symbols.Length; i++)
                bound.Add((nuint)symbols[i]);
            var free = Enumerable.Range(0, count).Where(k => Enumerable.Range(0, per).All(j => symbols[k * per + j] == 0)).Select(k => k + min).ToList();
            var next = 0;
            foreach (var rune in letters.EnumerateRunes().Select(Rune.ToLowerInvariant).Distinct())
            {
                var lower = KeySym(rune);
                var upper = KeySym(Rune.ToUpperInvariant(rune));
                if (bound.Contains(lower) && bound.Contains(upper))
                    continue;
                Assert.True(next < free.Count, "no free key left for " + rune);
                var key = new nuint[per];
                for (var j = 0; j + 1 < per; j += 2)
                {
                    key[j] = lower;
                    key[j + 1] = upper;
                }
                XChangeKeyboardMapping(handle, free[next++], per, key, 1);
                bound.Add(lower);
                bound.Add(upper);
            }
            XSync(handle, false);
        }
        finally
        {
            XCloseDisplay(handle);
        }
    }
}
