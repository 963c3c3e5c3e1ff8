namespace Wondertrail.Platform.Tests.Models;

/// <summary>The repository's content/ folder, found above the test's output folder.</summary>
internal static class ContentPaths
{
    public static string Root { get; } = Wondertrail.Testing.RepositoryFolder.Path("content");

    public static IEnumerable<object[]> Files(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.yaml").Order(StringComparer.Ordinal).Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });
}
