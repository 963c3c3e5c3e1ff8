using System.Text;
using Wondertrail.Platform;
using Wondertrail.Platform.Devices;
using YamlDotNet.Core;
using YamlDotNet.Serialization;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The outside web addresses a school or family chooses to offer (the storybook, the toys, a video page), read
/// from the file "links.yaml" in the data folder: one "name: address" line each, for example
/// <c>book: https://library.example.org/wondertrail</c>. A name without a usable http or https address is unset,
/// and every button for an unset link stays hidden. Read once a runtime; a broken file is logged and offers nothing.
/// </summary>
public static class SchoolLinks
{
    /// <summary>The settings file, in the data folder.</summary>
    public const string FileName = "links.yaml";

    /// <summary>The storybook link.</summary>
    public const string Book = "book";

    /// <summary>The toys link.</summary>
    public const string Toys = "toys";

    /// <summary>A video page of the school's choosing.</summary>
    public const string Video = "video";

    /// <summary>The address set for <paramref name="name"/>, or null while it is unset.</summary>
    public static string? Find(GameRuntime runtime, string name) =>
        Load(runtime).TryGetValue(name, out var link) ? link : null;

    /// <summary>Where the settings file of <paramref name="runtime"/> lives.</summary>
    public static string PathIn(GameRuntime runtime) => Path.Combine(runtime.Data.Path, FileName);

    private static Dictionary<string, string> Load(GameRuntime runtime)
    {
        if (runtime.GetService<Loaded>() is { } loaded)
        {
            return loaded.Links;
        }

        var links = Read(runtime);
        runtime.SetService(new Loaded(links));
        return links;
    }

    private static Dictionary<string, string> Read(GameRuntime runtime)
    {
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = PathIn(runtime);
        if (!runtime.Data.Exists(file))
        {
            return links;
        }

        Dictionary<string, string?>? entries;
        try
        {
            entries = new DeserializerBuilder().Build().Deserialize<Dictionary<string, string?>>(Encoding.UTF8.GetString(runtime.Data.ReadAllBytes(file)));
        }
        catch (Exception ex) when (ex is YamlException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"{FileName} could not be read, so no outside links are offered: {ex.Message}");
            return links;
        }

        foreach (var (name, value) in entries ?? [])
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            if (Browser.TryParse(value, out var address))
            {
                links[name] = address.AbsoluteUri;
            }
            else
            {
                runtime.Log.Warning($"{FileName}: '{name}' is not an http or https address, so it is not offered");
            }
        }

        return links;
    }

    private sealed record Loaded(Dictionary<string, string> Links);
}
