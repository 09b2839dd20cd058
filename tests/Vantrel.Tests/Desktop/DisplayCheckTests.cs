using System.Net;
using System.Net.Sockets;
using Vantrel.Desktop.Window;

namespace Vantrel.Tests.Desktop;

/// <summary>The window commands ask whether a display answers before the window library is touched.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-display-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", null, 0)]
    [InlineData(":1.0", "/tmp/.X11-unix/X1", null, 0)]
    [InlineData("unix:2", "/tmp/.X11-unix/X2", null, 0)]
    [InlineData("unix/:3.1", "/tmp/.X11-unix/X3", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    [InlineData("192.168.0.5:1", null, "192.168.0.5", 6001)]
    [InlineData("tcp/build-box:0", null, "build-box", 6000)]
    [InlineData("tcp/:4", null, "localhost", 6004)]
    [InlineData("/private/tmp/launch-x/org.xquartz:0", "/private/tmp/launch-x/org.xquartz:0", null, 0)]
    public void DISPLAY_names_a_local_socket_or_a_tcp_port(string display, string? socket, string? host, int port)
    {
        Assert.Equal(new DisplayAddress(socket, host, port), DisplayCheck.Parse(display));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("localhost")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":0.x")]
    [InlineData(":-1")]
    [InlineData(":99999999999")]
    [InlineData("box:60000")] // port 66000
    [InlineData("host::0")] // DECnet
    [InlineData("wayland-0")]
    [InlineData("spx/box:0")]
    public void A_DISPLAY_that_names_no_X_server_gives_no_address(string? display)
    {
        Assert.Null(DisplayCheck.Parse(display));
    }

    [Theory]
    [InlineData(false, ":0", true, false)]
    [InlineData(false, ":0", false, true)] // the server has gone away
    [InlineData(false, null, true, true)]
    [InlineData(false, "wayland-0", true, true)]
    [InlineData(true, null, false, false)] // windows come from the system itself
    public void The_check_passes_only_for_a_display_that_answers(bool windowsOfItsOwn, string? display, bool answers, bool refused)
    {
        var problem = DisplayCheck.Problem(windowsOfItsOwn, display, _ => answers);

        Assert.Equal(refused ? DisplayCheck.NoDisplay : null, problem);
    }

    [Fact]
    public void A_socket_answers_only_while_its_server_listens_on_it()
    {
        var path = Path.Combine(folder, "X5");
        var address = DisplayAddress.Socket(path);
        Assert.False(DisplayCheck.Answers(address));

        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            // Bound but not listening: the socket file of a server that has gone away.
            server.Bind(new UnixDomainSocketEndPoint(path));
            Assert.True(File.Exists(path));
            Assert.False(DisplayCheck.Answers(address));

            server.Listen();
            Assert.True(DisplayCheck.Answers(address));
        }

        Assert.False(DisplayCheck.Answers(address));
    }

    [Fact]
    public void A_tcp_port_answers_while_something_listens_on_it()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var address = DisplayAddress.Tcp("127.0.0.1", port);
        Assert.True(DisplayCheck.Answers(address));

        listener.Stop();
        Assert.False(DisplayCheck.Answers(address));
    }
}
