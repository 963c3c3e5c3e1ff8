namespace Wondertrail.Platform.Devices;

/// <summary>Opens a web address in the system browser. Called on the main thread; returns without waiting for the browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="address"/>, which <see cref="Browser.TryParse"/> has accepted (absolute http or https).</summary>
    void Open(Uri address);
}
