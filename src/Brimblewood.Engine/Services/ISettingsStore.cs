namespace Brimblewood.Engine.Services;

/// <summary>
/// The device's key-value settings: 32-bit integers under case-sensitive keys,
/// kept in memory; <see cref="Flush"/> makes them survive the end of the process.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void Flush();

    /// <summary>Every stored key and value, in ordinal key order.</summary>
    IReadOnlyList<KeyValuePair<string, int>> All { get; }
}
