using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Vantrel.Desktop.Window;

/// <summary>Where the X server that DISPLAY names listens: a local socket, or a host and TCP port.</summary>
internal readonly record struct DisplayAddress(string? SocketPath, string? Host, int Port)
{
    public static DisplayAddress Socket(string path) => new(path, null, 0);
    public static DisplayAddress Tcp(string host, int port) => new(null, host, port);
}

/// <summary>
/// Whether a window can be opened, asked before the window library is touched: on Linux and the BSDs the
/// library opens an X display and, when there is none, crashes the process instead of reporting it. Its
/// build speaks X11 only, so a Wayland socket alone does not count.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "cannot open a window: no display; dump, measure and export work without one";

    private const int FirstTcpPort = 6000;
    private const string LocalSockets = "/tmp/.X11-unix/X";
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The error to print, or null when a window can be opened here.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable("DISPLAY"), Answers);

    /// <summary>The same decision with the platform, DISPLAY and the probe of a server given.</summary>
    public static string? Problem(bool windowsOfItsOwn, string? display, Func<DisplayAddress, bool> answers) =>
        windowsOfItsOwn || Parse(display) is { } address && answers(address) ? null : NoDisplay;

    /// <summary>
    /// Reads DISPLAY as X clients do: [protocol/][host]:number[.screen]. No host, or "unix", is the local
    /// socket of that number; a host is TCP port 6000 + number; a value starting with "/" is a socket path.
    /// Null when DISPLAY is unset or says nothing a window could use.
    /// </summary>
    public static DisplayAddress? Parse(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return null;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        if (!IsDigits(number) || dot >= 0 && !IsDigits(rest[(dot + 1)..])
            || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return null;
        }
        if (host.StartsWith('/'))
        {
            return DisplayAddress.Socket(display);
        }
        string protocol = "";
        int slash = host.IndexOf('/');
        if (slash >= 0)
        {
            (protocol, host) = (host[..slash], host[(slash + 1)..]);
        }
        bool local = protocol is "unix" or "local" || (protocol == "" && host is "" or "unix");
        if (local)
        {
            return DisplayAddress.Socket(LocalSockets + n.ToString(CultureInfo.InvariantCulture));
        }
        // A host ending in ':' is a DECnet name ("host::0"), which nothing here speaks.
        if (protocol is not ("" or "tcp" or "inet" or "inet6") || host.EndsWith(':') || n > ushort.MaxValue - FirstTcpPort)
        {
            return null;
        }
        return DisplayAddress.Tcp(host == "" ? "localhost" : host, FirstTcpPort + n);
    }

    /// <summary>Whether something accepts a connection at the address: a server that has gone away does not.</summary>
    public static bool Answers(DisplayAddress address)
    {
        try
        {
            if (address.SocketPath is { } path)
            {
                // Linux X servers also listen on the abstract name of their socket, which survives a cleaned /tmp.
                return Connects(path) || OperatingSystem.IsLinux() && Connects("\0" + path);
            }
            return ConnectsTcp(address.Host!, address.Port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a TCP connection to the display is taken within <see cref="TcpTimeout"/>. The connect is waited for
    /// on this thread, not through a task, so a busy thread pool cannot make a listening display look absent.
    /// </summary>
    private static bool ConnectsTcp(string host, int port)
    {
        foreach (var ip in Dns.GetHostAddresses(host))
        {
            using var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                socket.Connect(ip, port);
                return true;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
            }
            if (socket.Poll((int)TcpTimeout.TotalMicroseconds, SelectMode.SelectWrite)
                && socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is 0)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Connects(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);
}
