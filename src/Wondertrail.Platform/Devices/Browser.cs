namespace Wondertrail.Platform.Devices;

/// <summary>
/// The one way scripts open a web address: only absolute http and https addresses pass, anything else (a file path,
/// a command, another scheme) is refused with a warning. The address goes to the runtime's <see cref="IBrowser"/>.
/// </summary>
public static class Browser
{
    /// <summary>Parses <paramref name="text"/> as an absolute http or https address.</summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <summary>
    /// Opens <paramref name="link"/> through the runtime's browser service. A link that is not an http or https address,
    /// or a runtime without a browser service, is logged as a warning and nothing opens. Main thread.
    /// </summary>
    public static bool Open(GameRuntime runtime, string? link)
    {
        if (!TryParse(link, out var address))
        {
            runtime.Log.Warning($"Not opening '{link}': only http and https addresses are opened");
            return false;
        }

        var browser = runtime.GetService<IBrowser>();
        if (browser is null)
        {
            runtime.Log.Warning($"No browser on this device; not opening {address.AbsoluteUri}");
            return false;
        }

        try
        {
            browser.Open(address);
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            runtime.Log.Warning($"The browser could not be started for {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
