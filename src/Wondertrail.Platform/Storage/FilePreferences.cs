using System.Globalization;
using System.Text.Json;
using Wondertrail.Platform.Logging;

namespace Wondertrail.Platform.Storage;

/// <summary>
/// The preference store kept as one JSON file ("preferences.json" in the data folder). Changes are held in memory
/// and written atomically by <see cref="Save"/>, which the runtime calls at the end of every frame that changed a value.
/// A damaged file is logged, set aside under a new name and replaced by an empty store.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private string path;
    private readonly ILog log;

    /// <summary>Loads the store from <paramref name="path"/> if the file exists.</summary>
    public FilePreferences(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath => path;

    /// <summary>Where a damaged file was moved when this store was loaded, or null when it loaded (or started) cleanly.</summary>
    public string? SetAside { get; private set; }

    /// <summary>
    /// Writes what is pending to the current file, then keeps the store in <paramref name="newPath"/>: its values
    /// become those of that file (none when it does not exist yet). Main thread.
    /// </summary>
    public void SwitchFile(string newPath)
    {
        if (newPath == path)
        {
            return;
        }

        if (IsDirty)
        {
            Save();
        }

        path = newPath;
        Values.Clear();
        Load();
    }

    /// <inheritdoc />
    public override void Save()
    {
        if (!IsDirty && File.Exists(path))
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f:
                        // a float is kept as its round-trip text so NaN and infinities survive too.
                        w.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", (string)value);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        AtomicFile.WriteAllBytes(path, buffer.ToArray());
        base.Save();
    }

    private void Load()
    {
        SetAside = null;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var prop = entry.Value.EnumerateObject().Single();
                Values[entry.Name] = prop.Name switch
                {
                    "int" => prop.Value.GetInt32(),
                    "float" => float.Parse(prop.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => prop.Value.GetString()!,
                    _ => throw new JsonException($"unknown value kind '{prop.Name}' for key '{entry.Name}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or OverflowException or KeyNotFoundException)
        {
            Values.Clear();
            var aside = path + ".damaged";
            log.Error($"The preference file {path} is damaged ({ex.Message}); it was moved to {aside} and the preferences start empty.");
            try
            {
                File.Move(path, aside, overwrite: true);
                SetAside = aside;
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // a folder that cannot be written keeps the damaged file where it is; the store still starts empty
                log.Error($"The damaged preference file could not be moved: {moveError.Message}");
                SetAside = path;
            }
        }

        IsDirty = false;
    }
}
