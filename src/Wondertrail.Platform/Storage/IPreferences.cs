namespace Wondertrail.Platform.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and strings by key. A missing key (or one holding
/// another type) reads as the default given, else 0, 0.0 or the empty string. Main thread only.
/// </summary>
public interface IPreferences
{
    /// <summary>The integer under <paramref name="key"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string under <paramref name="key"/>.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer, replacing any value of any type under the key.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float, replacing any value of any type under the key.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string, replacing any value of any type under the key.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes one key.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes to disk now.</summary>
    void Save();
}
