namespace Wondertrail.Platform.Tests.Models;

/// <summary>The repository's content/ folder, found above the test's output folder.</summary>
internal static class ContentPaths
{
    public static string Root { get; } = Find();

    public static IEnumerable<object[]> Files(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.yaml").Order(StringComparer.Ordinal).Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "models")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content/models above " + AppContext.BaseDirectory);
    }
}
