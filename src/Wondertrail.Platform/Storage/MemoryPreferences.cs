namespace Wondertrail.Platform.Storage;

/// <summary>A preference store in memory only; the base of the file store and a test double on its own.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>The values by key: <see cref="int"/>, <see cref="float"/> or <see cref="string"/>.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>True when a change has not been saved yet.</summary>
    public bool IsDirty { get; protected set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Put(key, value);

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Put(key, value);

    /// <inheritdoc />
    public void SetString(string key, string value) => Put(key, value ?? string.Empty);

    /// <inheritdoc />
    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key) => IsDirty |= Values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll()
    {
        Values.Clear();
        IsDirty = true;
    }

    /// <inheritdoc />
    public virtual void Save() => IsDirty = false;

    /// <summary>Every key with its value, for tools and tests.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values);

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        IsDirty = true;
    }
}
