namespace Wondertrail.Platform.Devices;

/// <summary>Finds programs on the PATH, the way a shell would, without starting one.</summary>
public static class ExecutableLookup
{
    /// <summary>The full path of <paramref name="program"/> in a PATH folder, or null when it is not installed.</summary>
    public static string? Find(string program, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
            {
                return candidate;
            }
        }

        return null;
    }
}
