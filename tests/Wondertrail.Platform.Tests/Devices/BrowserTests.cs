/*
 * Checks which addresses may be opened and how they reach the system's browser. Browser.TryParse
 * accepts absolute http and https addresses, and SystemBrowser.StartInfo turns an accepted address
 * into a process description, which the test inspects without starting it.
 */
using Wondertrail.Platform.Devices;

namespace Wondertrail.Platform.Tests.Devices;

public class BrowserTests
{
    [Theory]
    [InlineData("https://wondertrail.example/books", true)]
    [InlineData("http://wondertrail.example/a b?x=1&y=\"2\"", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Browser_AcceptsOnlyAbsoluteWebAddresses(string text, bool accepted) =>
        Assert.Equal(accepted, Browser.TryParse(text, out _));

    [Fact]
    public void SystemBrowser_PassesTheAddressAsOneArgument_WithoutAShell()
    {
        Assert.True(Browser.TryParse("https://wondertrail.example/x?a=1&b=$(id)`id`;id", out var address));

        var info = new SystemBrowser().StartInfo(address);

        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The shell characters stay inside one ArgumentList entry, and Arguments stays empty, so
        // nothing splits or expands them.
        Assert.Equal([address.AbsoluteUri], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        // StartInfo checks the scheme itself and does not rely on the caller having used TryParse.
        Assert.Throws<ArgumentException>(() => new SystemBrowser().StartInfo(new Uri("file:///etc/passwd")));
    }
}
