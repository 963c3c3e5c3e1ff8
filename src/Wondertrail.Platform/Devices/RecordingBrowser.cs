namespace Wondertrail.Platform.Devices;

/// <summary>A browser for tests and headless runs: remembers every address it was asked to open, opens nothing.</summary>
public sealed class RecordingBrowser : IBrowser
{
    /// <summary>The addresses asked for, in order.</summary>
    public List<Uri> Opened { get; } = [];

    /// <inheritdoc />
    public void Open(Uri address) => Opened.Add(address);
}
