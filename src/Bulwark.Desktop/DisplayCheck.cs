using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Bulwark.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib's window call crashes the process outright when there is no display, or when
/// <c>DISPLAY</c> or <c>WAYLAND_DISPLAY</c> names one that is not there (a stale value from a remote shell), so the
/// program asks first: it connects to the display server the variables name, and for X11 also opens the display
/// through Xlib when Xlib is installed (which checks the access rights too), holding that connection until the window
/// has its own.
/// </summary>
internal static class DisplayCheck
{
    const int X11BasePort = 6000;
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);
    static Task<string?>? early;

    /// <summary>
    /// Starts asking about the display on another thread while the command line is read: the answer takes a good part
    /// of a tenth of a second (Xlib is loaded and the display opened), and a window run needs it before anything else.
    /// </summary>
    public static void StartEarly() => early ??= Task.Run(() => Problem());

    /// <summary>The answer of <see cref="Problem"/> for this process's display: the one begun early, or asked now.</summary>
    public static string? ProblemOfThisProcess() => early is { } asked ? asked.GetAwaiter().GetResult() : Problem();

    /// <summary>
    /// Null when a display is there; else the reason there is none. <paramref name="environment"/> reads the
    /// variables; <paramref name="reach"/> tells whether a named display answers (null when it does, else why not).
    /// </summary>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, string, string?>? reach = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        reach ??= Reach;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under xvfb-run";
        var reasons = new List<string>();
        if (!string.IsNullOrEmpty(wayland))
        {
            var why = reach("WAYLAND_DISPLAY", WaylandSocket(wayland, environment("XDG_RUNTIME_DIR")));
            if (why == null) return null;
            reasons.Add($"WAYLAND_DISPLAY={wayland}: {why}");
        }
        if (!string.IsNullOrEmpty(x11))
        {
            var why = reach("DISPLAY", x11);
            if (why == null) return null;
            reasons.Add($"DISPLAY={x11}: {why}");
        }
        return $"the display cannot be reached ({string.Join("; ", reasons)}); run with --headless, or under xvfb-run";
    }

    /// <summary>The socket path of a Wayland display name (absolute, or in the runtime folder).</summary>
    static string WaylandSocket(string name, string? runtimeDir)
        => Path.IsPathRooted(name) ? name : Path.Combine(string.IsNullOrEmpty(runtimeDir) ? "/run/user/" + Environment.UserName : runtimeDir, name);

    /// <summary>Connects to the display; null when it answers.</summary>
    static string? Reach(string variable, string value)
    {
        if (variable == "WAYLAND_DISPLAY") return Connect(new UnixDomainSocketEndPoint(value), value);
        if (!TryParseX11(value, out var host, out int number)) return "not a display name of the form [HOST]:N[.SCREEN]";
        if (host is not ("" or "unix"))
        {
            // A far server is knocked at first, as Xlib would wait minutes for one that does not answer.
            return ConnectTcp(host, X11BasePort + number) ?? Refused(OpenWithXlib(value));
        }
        // On this machine Xlib's connection is asked first, and it is the only one: a server with no other client
        // starts over each time its last one leaves (Xvfb does), and the window's connection would wait a twentieth of
        // a second for that after each probe closed. The sockets then tell why Xlib failed, or answer alone where Xlib
        // is not installed.
        var xlib = OpenWithXlib(value);
        if (xlib == Xlib.Opened) return null;
        var socket = $"/tmp/.X11-unix/X{number}";
        var why = Connect(new UnixDomainSocketEndPoint(socket), socket);
        // Some servers listen only on the abstract socket of that name.
        if (why != null && OperatingSystem.IsLinux() && Connect(new UnixDomainSocketEndPoint("\0" + socket), socket) == null) why = null;
        return why ?? Refused(xlib);
    }

    /// <summary>What is said when the server answered but Xlib could not open the display.</summary>
    static string? Refused(Xlib xlib)
        => xlib == Xlib.Refused ? "the display server refused the connection (is this user allowed on it? see xauth)" : null;

    /// <summary>Splits an X11 display name: <c>:0</c>, <c>unix:1</c>, <c>localhost:10.0</c>.</summary>
    internal static bool TryParseX11(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    static string? Connect(EndPoint endPoint, string shown)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return null;
        }
        catch (SocketException e)
        {
            return File.Exists(shown)
                ? $"nothing answers at {shown} ({e.SocketErrorCode})"
                : $"there is no display server socket {shown}";
        }
    }

    static string? ConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            if (!client.ConnectAsync(host, port).Wait(ConnectTimeout)) return $"{host} port {port} does not answer";
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return $"nothing answers at {host} port {port} ({(e.InnerException ?? e).Message})";
        }
    }

    enum Xlib { NotInstalled, Opened, Refused }

    // The display connection the check opened, held until the window has its own (see Reach), and Xlib's call that closes it.
    static nint held;
    static unsafe delegate* unmanaged<nint, int> closeDisplay;

    /// <summary>
    /// Opens the display through Xlib, which also checks the authorisation, and holds the connection until
    /// <see cref="LetGo"/>; says whether it opened, or that Xlib is not installed (then the socket's answer has to do).
    /// </summary>
    static unsafe Xlib OpenWithXlib(string display)
    {
        // Left loaded: the window library loads it again a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return Xlib.NotInstalled;
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close)) return Xlib.NotInstalled;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var handle = ((delegate* unmanaged<nint, nint>)open)(name);
            if (handle == 0) return Xlib.Refused;
            closeDisplay = (delegate* unmanaged<nint, int>)close;
            // One connection is held; one from a second check is closed at once.
            if (Interlocked.CompareExchange(ref held, handle, 0) != 0) closeDisplay(handle);
            return Xlib.Opened;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>Whether the check holds a display connection.</summary>
    internal static bool HoldsConnection => Volatile.Read(ref held) != 0;

    /// <summary>Closes the display connection the check held, once the window has opened (or failed to); nothing when none is held.</summary>
    public static unsafe void LetGo()
    {
        var handle = Interlocked.Exchange(ref held, 0);
        if (handle != 0) closeDisplay(handle);
    }
}
