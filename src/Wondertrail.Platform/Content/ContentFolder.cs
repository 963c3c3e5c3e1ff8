namespace Wondertrail.Platform.Content;

/// <summary>Text resources of the game's content by path, such as "JesterSword/insult_dict".</summary>
public interface ITextResources
{
    /// <summary>The resource's bytes, or null when there is no such resource.</summary>
    byte[]? Load(string path);
}

/// <summary>
/// The content/ folder: scenes, resources, models, shaders. Found next to the executable or given on the command line.
/// Resource paths are confined to the folder: a path that climbs out of it finds nothing.
/// </summary>
public sealed class ContentFolder : ITextResources
{
    /// <summary>Uses the folder at <paramref name="root"/>.</summary>
    public ContentFolder(string root) => Root = System.IO.Path.GetFullPath(root);

    /// <summary>The folder's absolute path.</summary>
    public string Root { get; }

    /// <summary>content/ beside the running program, or the nearest content/ above the working folder (for development).</summary>
    public static ContentFolder Locate(string? overridePath = null)
    {
        if (overridePath is not null)
        {
            return Directory.Exists(overridePath) ? new ContentFolder(overridePath) : throw new DirectoryNotFoundException($"content folder {overridePath} does not exist");
        }

        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return new ContentFolder(beside);
        }

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes")))
            {
                return new ContentFolder(candidate);
            }
        }

        throw new DirectoryNotFoundException("no content folder beside the program; pass --content DIR");
    }

    /// <summary>The full path of a file under the folder, or null if <paramref name="relative"/> leaves it.</summary>
    public string? Resolve(string relative) => Within(Root, relative);

    /// <summary>Looks in content/resources for the path as given, then with ".txt" and ".bytes"; never outside it.</summary>
    public byte[]? Load(string path)
    {
        var resources = System.IO.Path.Combine(Root, "resources");
        foreach (var candidate in new[] { path, path + ".txt", path + ".bytes" })
        {
            if (Within(resources, candidate) is { } full && File.Exists(full))
            {
                return File.ReadAllBytes(full);
            }
        }

        return null;
    }

    private static string? Within(string folder, string relative)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, relative.TrimStart('/')));
        return full.StartsWith(folder + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
