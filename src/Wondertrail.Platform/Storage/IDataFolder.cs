namespace Wondertrail.Platform.Storage;

/// <summary>
/// The per-user folder where the game keeps its save files, preferences, log and local databases.
/// Paths handed to the members are full paths, usually <see cref="Path"/> + "/" + a file name.
/// </summary>
public interface IDataFolder
{
    /// <summary>The folder's absolute path, without a trailing separator.</summary>
    string Path { get; }

    /// <summary>True when the file exists.</summary>
    bool Exists(string path);

    /// <summary>The file's length in bytes.</summary>
    long Length(string path);

    /// <summary>Reads a whole file; opened and closed within the call.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces a file atomically (temporary file, flush, rename).</summary>
    void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Deletes a file if it exists.</summary>
    void Delete(string path);

    /// <summary>Renames a file, replacing any file at the destination.</summary>
    void Move(string from, string to);
}

/// <summary>
/// The data folder on the local file system. On a computer shared by several players, <see cref="Path"/> can be
/// turned to a folder of one player's inside it (<see cref="UseSubfolder"/>) while <see cref="Root"/> stays.
/// </summary>
public sealed class DataFolder : IDataFolder
{
    private volatile string path;

    /// <summary>Uses <paramref name="path"/> (created if missing), or the per-user default when null.</summary>
    public DataFolder(string? path = null)
        : this(path, create: true)
    {
    }

    /// <summary>Uses <paramref name="path"/>, or the per-user default when null; makes it when <paramref name="create"/> is set.</summary>
    /// <exception cref="IOException">The folder cannot be made (only with <paramref name="create"/>).</exception>
    public DataFolder(string? path, bool create)
    {
        var full = System.IO.Path.GetFullPath(path ?? DefaultPath());
        Root = full.Length > 1 ? full.TrimEnd(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar) : full;
        this.path = Root;
        if (create)
        {
            Directory.CreateDirectory(Root);
        }
    }

    /// <inheritdoc />
    public string Path => path;

    /// <summary>The folder given at start, which holds what all players share.</summary>
    public string Root { get; }

    /// <summary>
    /// From now on <see cref="Path"/> is the folder <paramref name="relative"/> inside <see cref="Root"/> (created if
    /// missing), or the root itself when it is null. Main thread.
    /// </summary>
    public void UseSubfolder(string? relative)
    {
        var next = relative is null ? Root : System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative));
        if (!next.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) && next != Root)
        {
            throw new ArgumentException($"'{relative}' is not inside the data folder", nameof(relative));
        }

        Directory.CreateDirectory(next);
        path = next;
    }

    /// <summary>$XDG_DATA_HOME/wondertrail, else ~/.local/share/wondertrail (the platform's local application data elsewhere).</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, "wondertrail");
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "wondertrail");
        }

        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "wondertrail");
    }

    /// <inheritdoc />
    public bool Exists(string path) => File.Exists(path);

    /// <inheritdoc />
    public long Length(string path) => new FileInfo(path).Length;

    /// <inheritdoc />
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <inheritdoc />
    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <inheritdoc />
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc />
    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
}
