/*
 * Checks how DisplayProbe turns an X DISPLAY string into the endpoints to try: Unix sockets for a
 * local display, a TCP port for a remote one, and nothing for malformed text.
 */
using System.Net;
using System.Net.Sockets;
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(":99", "/tmp/.X11-unix/X99")]
    [InlineData(":0.1", "/tmp/.X11-unix/X0")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    public void ALocalDisplayIsItsSocketFileOrAbstractName(string display, string path)
    {
        var endPoints = DisplayProbe.EndPointsFor(display);
        // An abstract socket's name starts with a NUL, which ToString prints as "@"; turning it
        // back allows a direct comparison. The file path must come first.
        Assert.Equal([path, "\0" + path], endPoints.Select(e => ((UnixDomainSocketEndPoint)e).ToString().Replace("@", "\0")));
    }

    [Fact]
    public void ARemoteDisplayIsItsTcpPort()
    {
        // X displays listen on TCP port 6000 plus the display number, so display 10 gives 6010;
        // the screen number after the dot plays no part.
        var endPoint = Assert.IsType<DnsEndPoint>(Assert.Single(DisplayProbe.EndPointsFor("localhost:10.0")));
        Assert.Equal(("localhost", 6010), (endPoint.Host, endPoint.Port));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("99")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData("host:")]
    public void AMalformedDisplayNamesNothingAndDoesNotAnswer(string? display)
    {
        Assert.Empty(DisplayProbe.EndPointsFor(display));
        Assert.False(DisplayProbe.IsReachable(display));
    }
}
