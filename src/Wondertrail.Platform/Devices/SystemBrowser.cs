using System.Diagnostics;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open). The address is handed over as one argument of a direct
/// process start, never through a shell, so no character in it can become a command.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly string opener;

    /// <summary>Uses <paramref name="opener"/> (default "xdg-open") found on the PATH.</summary>
    public SystemBrowser(string opener = "xdg-open") => this.opener = opener;

    /// <summary>The start information for <paramref name="address"/>: the opener with the address as its only argument.</summary>
    public ProcessStartInfo StartInfo(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"only http and https addresses are opened, not {address.Scheme}", nameof(address));
        }

        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <inheritdoc />
    public void Open(Uri address)
    {
        using var process = Process.Start(StartInfo(address));
    }
}
