using Wondertrail.Platform.Audio.Synthesis;
using Wondertrail.Platform.Content;

namespace Wondertrail.Platform.Audio;

/// <summary>
/// The game's clips by name: every content/sounds/NAME.yaml is the description of the clip NAME, synthesised on
/// first use, so every clip a scene names exists without sound files. Descriptions are read when a clip is first
/// asked for and the clip is kept; clips added in code stand beside them. Safe to use from several threads.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>A library of the descriptions in <paramref name="folder"/> (none when the folder is missing).</summary>
    public ClipLibrary(string folder)
    {
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            return;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            files[Path.GetFileNameWithoutExtension(path)] = path;
        }
    }

    /// <summary>The folder the descriptions come from.</summary>
    public string Folder { get; }

    /// <summary>Every clip name the library can give, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (gate)
            {
                return [.. files.Keys.Union(clips.Keys).Order(StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>
    /// The clip library of a runtime: the registered one (the audio system registers one over content/sounds when
    /// it is installed on a runtime with a content folder), or null when the runtime has no content.
    /// </summary>
    public static ClipLibrary? Of(GameRuntime runtime) => runtime.GetService<ClipLibrary>() ?? AudioSystem.Of(runtime).Clips;

    /// <summary>The library of a content folder's sounds/ folder.</summary>
    public static ClipLibrary FromContent(ContentFolder content) => new(Path.Combine(content.Root, "sounds"));

    /// <summary>Writes the named clip of a content folder as a WAV file (the tool behind <c>--export-clip NAME FILE</c>).</summary>
    /// <exception cref="KeyNotFoundException">There is no clip of that name.</exception>
    /// <exception cref="InvalidDataException">Its description is not valid.</exception>
    public static void ExportClip(ContentFolder content, string name, string path) =>
        WavFile.WriteFile(FromContent(content).Get(name), path);

    /// <summary>True when there is a clip of that name.</summary>
    public bool Contains(string name)
    {
        lock (gate)
        {
            return clips.ContainsKey(name) || files.ContainsKey(name);
        }
    }

    /// <summary>The clip of that name (its samples render on first use).</summary>
    /// <exception cref="KeyNotFoundException">There is no clip of that name.</exception>
    /// <exception cref="InvalidDataException">Its description is not valid; the message names the file and the fault.</exception>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip! : throw new KeyNotFoundException($"no sound named '{name}' in {Folder}");

    /// <summary>The clip of that name, or false when there is none.</summary>
    /// <exception cref="InvalidDataException">Its description is not valid.</exception>
    public bool TryGet(string name, out AudioClip? clip)
    {
        lock (gate)
        {
            if (clips.TryGetValue(name, out clip))
            {
                return true;
            }

            if (!files.TryGetValue(name, out var path))
            {
                return false;
            }

            try
            {
                clip = Synthesizer.FromYaml(name, File.ReadAllText(path));
            }
            catch (InvalidDataException ex)
            {
                throw new InvalidDataException($"{Path.GetFileName(path)}: {ex.Message}", ex);
            }

            clips[name] = clip;
            return true;
        }
    }

    /// <summary>Adds (or replaces) a clip made in code under its own name.</summary>
    public void Add(AudioClip clip)
    {
        lock (gate)
        {
            clips[clip.Name] = clip;
        }
    }
}
