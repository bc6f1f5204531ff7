using System.Runtime.InteropServices;
using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// Clicks the window would drop: raylib keeps only whether a mouse button is down after each
/// event poll, so a press and release that both arrive inside one poll (a touchpad tap, a quick
/// click) leave no trace there. On X11 a second, private connection hears every button press and
/// release of the pointer, and each frame this tells the bridge which buttons had such a lost click.
/// </summary>
internal sealed class ShortClicks : IDisposable
{
    private readonly X11ButtonWatch _watch;
    private readonly ClickMatcher _left = new(), _right = new();
    private readonly Action<int, bool> _route;
    private bool _ours;

    private ShortClicks(X11ButtonWatch watch)
    {
        _watch = watch;
        _route = Route;
    }

    /// <summary>Null where the window's own input has to do (not X11, no XInput 2.1 or newer), with one info line saying why.</summary>
    public static ShortClicks? Open(GameLog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? problem;
        X11ButtonWatch? watch = null;
        try { problem = X11ButtonWatch.TryOpen(out watch); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"{X11ButtonWatch.Libraries} could not be loaded ({e.GetType().Name})";
        }
        if (watch != null) return new ShortClicks(watch);
        log.Info($"Short mouse clicks come only through the window: {problem}.");
        return null;
    }

    /// <summary>
    /// Reads what the pointer did since the last frame. <paramref name="ours"/>: a press now
    /// belongs to this window (it has focus and the pointer is in it or captured by it).
    /// Returns, for the left and right buttons, whether a click raylib missed fell in this frame.
    /// </summary>
    public (bool Left, bool Right) Frame(bool ours, bool leftPressed, bool leftDown, bool rightPressed, bool rightDown)
    {
        _ours = ours;
        _watch.Drain(_route);
        return (_left.Frame(leftPressed, leftDown), _right.Frame(rightPressed, rightDown));
    }

    private void Route(int button, bool down)
    {
        var matcher = button == 1 ? _left : button == 3 ? _right : null;
        if (matcher == null) return;
        if (down) { if (_ours) matcher.Press(); }
        else matcher.Release();
    }

    public void Dispose() => _watch.Dispose();
}

/// <summary>
/// Pairs the presses of one button heard on the private connection with the presses raylib
/// reports, so that only a click raylib never saw is handed on, and once. The two connections
/// read the same stream of events from the X server at slightly different moments: a press may
/// reach raylib a frame before or after it is heard here. A press raylib saw shows there as a
/// press edge (in that frame, the one before or the one after) or as the button held down.
/// </summary>
internal sealed class ClickMatcher
{
    private readonly List<Heard> _heard = new();
    private bool _edgeLastFrame;

    private struct Heard
    {
        public bool Released;
        public bool Seen;     // raylib saw this press
        public bool Earlier;  // heard before this frame
    }

    /// <summary>A press heard since the last frame (in the order heard).</summary>
    public void Press()
    {
        // A button goes down only once before it is released: a press still open here lost its
        // release (it came before this window's focus, say) and is forgotten.
        _heard.RemoveAll(h => !h.Released);
        _heard.Add(new Heard());
    }

    /// <summary>A release heard since the last frame; it ends the latest press still held.</summary>
    public void Release()
    {
        for (int i = _heard.Count - 1; i >= 0; i--)
        {
            if (_heard[i].Released) continue;
            var h = _heard[i];
            h.Released = true;
            _heard[i] = h;
            return;
        }
    }

    /// <summary>
    /// One frame, after the presses and releases heard since the last one. <paramref name="pressed"/>
    /// and <paramref name="down"/> are raylib's for this frame. Returns whether a click that raylib
    /// missed ended in this frame (several such clicks in one frame are one press for the game).
    /// </summary>
    public bool Frame(bool pressed, bool down)
    {
        // raylib's press edge of the last frame not yet paired, then this frame's, pair with the
        // oldest unpaired presses heard.
        bool fromLast = _edgeLastFrame, fromNow = pressed;
        for (int i = 0; i < _heard.Count && (fromLast || fromNow); i++)
        {
            if (_heard[i].Seen) continue;
            var h = _heard[i];
            h.Seen = true;
            _heard[i] = h;
            if (fromLast) fromLast = false;
            else fromNow = false;
        }
        _edgeLastFrame = fromNow;

        bool missed = false;
        for (int i = _heard.Count - 1; i >= 0; i--)
        {
            var h = _heard[i];
            // A press heard in an earlier frame and still held here while raylib shows the button
            // down: raylib has it, even if its edge came and went out of step.
            if (down && h.Earlier && !h.Released) h.Seen = true;
            if (h.Released)
            {
                if (!h.Seen) missed = true;
                _heard.RemoveAt(i);
                continue;
            }
            h.Earlier = true;
            _heard[i] = h;
        }
        return missed;
    }
}

/// <summary>
/// The X11 end: a connection of its own that listens to the raw button events of the master
/// pointer on the root window. Raw events reach every client that asks, whoever holds a grab,
/// and take nothing from the window's own connection (asking for the window's button presses
/// instead would conflict with the window's own selection of them).
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const string X11 = Xlib.Library, Xi = "libXi.so.6";
    public const string Libraries = X11 + " or " + Xi;
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    private const int MappingNotify = 34, MappingPointer = 2;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _map;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);

    private X11ButtonWatch(IntPtr display, int opcode, byte[] map)
    {
        _display = display;
        _opcode = opcode;
        _map = map;
    }

    /// <summary>Null on success (with <paramref name="watch"/> set), else why not.</summary>
    public static string? TryOpen(out X11ButtonWatch? watch)
    {
        watch = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display";
        IntPtr display = Xlib.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return "the X display could not be opened a second time";
        string? problem;
        int opcode;
        try { problem = Select(display, out opcode); }
        catch
        {
            Xlib.XCloseDisplay(display);
            throw;
        }
        if (problem != null)
        {
            Xlib.XCloseDisplay(display);
            return problem;
        }
        watch = new X11ButtonWatch(display, opcode, new byte[256]);
        watch.ReadButtonMapping();
        return null;
    }

    /// <summary>
    /// Raw events carry the physical button; the pointer's mapping (a left-handed mouse) turns it
    /// into the button the window reports. Read again whenever the mapping changes.
    /// </summary>
    private void ReadButtonMapping()
    {
        int buttons;
        fixed (byte* m = _map) buttons = XGetPointerMapping(_display, m, _map.Length);
        for (int i = Math.Max(0, buttons); i < _map.Length; i++) _map[i] = (byte)(i + 1);
    }

    private static string? Select(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return "the X server has no XInput extension";
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return $"the X server's XInput is {major}.{minor}, not 2.1 or newer";
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (XiRawButtonPress - 8);
        bits[2] = 1 << (XiRawButtonRelease - 16);
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return "the raw button events could not be selected";
        XFlush(display);
        return null;
    }

    /// <summary>Hands on every button press (true) and release (false) queued so far, without waiting.</summary>
    public void Drain(Action<int, bool> onButton)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Type == MappingNotify && ((XMappingEvent*)_event)->Request == MappingPointer) ReadButtonMapping();
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EvType != XiRawButtonPress && cookie->EvType != XiRawButtonRelease) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                int detail = ((XIRawEvent*)cookie->Data)->Detail;
                int button = detail > 0 && detail <= _map.Length ? _map[detail - 1] : detail;
                onButton(button, cookie->EvType == XiRawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) Xlib.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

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
    private struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public int Request;
        public int FirstKeycode;
        public int Count;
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

    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
