using System.Net.Sockets;

namespace Wumblet.Engine.Hosting;

/// <summary>
/// Whether a window can be opened: DISPLAY names an X server that accepts a connection (its socket in
/// /tmp/.X11-unix for ":n", TCP port 6000+n for "host:n"), or WAYLAND_DISPLAY names a compositor socket that does.
/// Asked before the native library opens a window, which would otherwise crash on a server that does not answer.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage =
        "wumblet: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are empty or do not answer). Run under xvfb-run, or use --headless.";

    public static bool Available() =>
        XServerAnswers(Environment.GetEnvironmentVariable("DISPLAY")) ||
        WaylandAnswers(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));

    /// <summary>True when the X server named by <paramref name="display"/> ("[host]:n[.screen]") accepts a connection.</summary>
    public static bool XServerAnswers(string? display, string socketFolder = "/tmp/.X11-unix", int timeoutMs = 2000)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)) return false;
        if (host.Length == 0 || host == "unix")
            return UnixSocketAnswers(Path.Combine(socketFolder, "X" + number), timeoutMs);
        if (host.StartsWith('/')) return UnixSocketAnswers(host + ":" + display[(colon + 1)..], timeoutMs); // launchd-style paths
        if (number > 59535) return false;
        return TcpAnswers(host, 6000 + number, timeoutMs);
    }

    /// <summary>True when the Wayland socket named by <paramref name="display"/> (relative to the runtime folder) accepts a connection.</summary>
    public static bool WaylandAnswers(string? display, string? runtimeFolder, int timeoutMs = 2000)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        var path = Path.IsPathRooted(display) ? display : runtimeFolder is { Length: > 0 } ? Path.Combine(runtimeFolder, display) : null;
        return path is not null && UnixSocketAnswers(path, timeoutMs);
    }

    private static bool UnixSocketAnswers(string path, int timeoutMs)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(path));
            return connect.Wait(timeoutMs) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException or ArgumentException) { return false; }
    }

    private static bool TcpAnswers(string host, int port, int timeoutMs)
    {
        try
        {
            using var client = new TcpClient();
            var connect = client.ConnectAsync(host, port);
            return connect.Wait(timeoutMs) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException or ArgumentException) { return false; }
    }
}
