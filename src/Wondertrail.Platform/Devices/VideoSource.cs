using Wondertrail.Platform.Content;

namespace Wondertrail.Platform.Devices;

/// <summary>What kind of thing a video address names.</summary>
public enum VideoSourceKind
{
    /// <summary>An http or https address.</summary>
    Web,

    /// <summary>A video file inside the content folder's videos/.</summary>
    File,

    /// <summary>A picture video: a YAML description of pictures and captions inside videos/.</summary>
    Pictures,
}

/// <summary>A video address resolved to something a decoder can open.</summary>
/// <param name="Kind">What the address names.</param>
/// <param name="Location">The web address, or the full path of the file.</param>
public sealed record VideoSource(VideoSourceKind Kind, string Location)
{
    /// <summary>The content folder that holds the game's own videos.</summary>
    public const string Folder = "videos";

    /// <summary>
    /// Resolves <paramref name="address"/>: http and https addresses pass as they are; anything else must name a
    /// file inside content/videos ("Motion" finds Motion.yaml). Other schemes and paths that leave the folder are
    /// refused, so an address never reaches a decoder as a command or a protocol of its own choosing.
    /// </summary>
    public static bool TryResolve(string? address, ContentFolder? content, out VideoSource source, out string problem)
    {
        source = null!;
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(address))
        {
            problem = "no video address";
            return false;
        }

        if (Browser.TryParse(address, out var web))
        {
            source = new VideoSource(VideoSourceKind.Web, web.AbsoluteUri);
            return true;
        }

        if (address.Contains(':', StringComparison.Ordinal) || content is null)
        {
            problem = content is null ? $"no content folder to find '{address}' in" : $"'{address}' is neither an http or https address nor a video of the game";
            return false;
        }

        var folder = Path.GetFullPath(Path.Combine(content.Root, Folder));
        foreach (var candidate in new[] { address + ".yaml", address })
        {
            var full = Path.GetFullPath(Path.Combine(folder, candidate.TrimStart('/')));
            if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                problem = $"'{address}' leaves the videos folder";
                return false;
            }

            if (System.IO.File.Exists(full))
            {
                var kind = full.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) ? VideoSourceKind.Pictures : VideoSourceKind.File;
                source = new VideoSource(kind, full);
                return true;
            }
        }

        problem = $"there is no video '{address}' in content/{Folder}";
        return false;
    }
}
