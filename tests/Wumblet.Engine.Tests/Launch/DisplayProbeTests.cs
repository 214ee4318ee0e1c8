/*
 * Checks that a display string counts as answering only when something accepts a connection at the
 * socket or port it maps to. Real listeners are opened in a temporary folder or on loopback, so no
 * X server is needed.
 */
using System.Net.Sockets;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Launch;

public class DisplayProbeTests
{
    [Fact]
    public void AnXDisplayAnswersOnlyWhenItsSocketAcceptsConnections()
    {
        var dir = Directory.CreateTempSubdirectory("wumblet-x-").FullName;
        try
        {
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Display number 7 maps to a socket file named X7 in the given folder.
            server.Bind(new UnixDomainSocketEndPoint(Path.Combine(dir, "X7")));
            server.Listen(4);
            Assert.True(DisplayProbe.XServerAnswers(":7", dir));
            // The "unix" host and the ".0" screen suffix must lead to the same X7 socket.
            Assert.True(DisplayProbe.XServerAnswers("unix:7.0", dir));
            Assert.False(DisplayProbe.XServerAnswers(":8", dir));

            // A socket file left behind by a server that is gone does not answer.
            using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                stale.Bind(new UnixDomainSocketEndPoint(Path.Combine(dir, "X9")));
            Assert.False(DisplayProbe.XServerAnswers(":9", dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    public void AnEmptyOrMalformedDisplayDoesNotAnswer(string? display) => Assert.False(DisplayProbe.XServerAnswers(display, "/nonexistent"));

    [Fact]
    public void ATcpDisplayAnswersWhenItsPortAccepts()
    {
        // Port 0 lets the system pick a free port.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            // TCP displays start at port 6000, so port 41000 would be written as display 35000.
            Assert.True(DisplayProbe.XServerAnswers($"127.0.0.1:{port - 6000}"));
        }
        finally { listener.Stop(); }
    }
}
