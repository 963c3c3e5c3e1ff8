namespace Wondertrail.Platform.UI;

/// <summary>
/// The picture names an image may give that are drawn from shapes rather than read from a file: every other name is
/// a picture file in the content's "pictures" (or "textures") folder.
/// </summary>
public static class UiShapes
{
    /// <summary>The shape names.</summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        "rounded", "pill", "circle", "frame", "card", "star", "triangle", "triangle-down",
    };

    /// <summary>The content folders a picture file is looked up in, in order.</summary>
    public static readonly IReadOnlyList<string> PictureFolders = ["pictures", "textures"];

    /// <summary>The picture file for <paramref name="name"/> in <paramref name="content"/>, or null when there is none.</summary>
    public static string? PictureFile(Content.ContentFolder? content, string name) =>
        PictureFolders.Select(folder => content?.Resolve($"{folder}/{name}.png")).FirstOrDefault(f => f is not null && File.Exists(f));
}
