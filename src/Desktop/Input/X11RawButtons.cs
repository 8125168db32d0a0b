using System.Runtime.InteropServices;

namespace Eggbloom.Desktop;

/// <summary>
/// Every press and release of the pointer's main button, one by one, from the X server's input
/// extension (raw button events on a second connection of our own). The window library keeps the
/// button as one state per poll, so a press and release that land between two polls (a touchpad
/// tap, a quick click, an input tool) leave no trace there; raw events keep each one. Raw events
/// are seen by every client that asks, beside the window's own events, and take nothing from them.
/// They carry no window and no position: the caller decides whether the pointer was over the game.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int MaxButtons = 32;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _map = new byte[MaxButtons];

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        fixed (byte* m = _map)
        {
            var n = XGetPointerMapping(display, m, MaxButtons);
            for (var i = Math.Max(0, n); i < MaxButtons; i++)
            {
                _map[i] = (byte)(i + 1);
            }
        }
    }

    /// <summary>A connection to the display in DISPLAY, or null (and why) when raw events are not to be had.</summary>
    public static X11RawButtons? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "not an X11 desktop";
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                why = "the display did not answer a second connection";
                return null;
            }

            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
            {
                why = "the X server has no input extension";
                _ = XCloseDisplay(display);
                return null;
            }

            // 2.1: raw events reach every client that selected them, even while a grab is active
            // (the window's own press starts one).
            int major = 2, minor = 1;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X input extension is {major}.{minor}, 2.1 is needed";
                _ = XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"{e.GetType().Name}: {e.Message}";
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
            }

            return null;
        }
    }

    /// <summary>
    /// Hands <paramref name="onButton"/> every main-button transition (true down, false up) that
    /// has arrived, in order, without waiting.
    /// </summary>
    public void Drain(Action<bool> onButton)
    {
        var ev = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    var physical = raw->Detail;
                    var logical = physical is >= 1 and <= MaxButtons ? _map[physical - 1] : physical;
                    if (logical == 1)
                    {
                        onButton(cookie->EvType == XIRawButtonPress);
                    }
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(IntPtr display, long* ev);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
