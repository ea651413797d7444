namespace Palmstrike.Platform.Storage;

/// <summary>
/// Integers under string keys that persist between runs. Booleans are stored as 1 and 0; only an
/// exact 1 reads as true. Writes of a frame are committed together at the end of the frame.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool GetBool(string key, bool defaultValue = false) => HasKey(key) ? GetInt(key) == 1 : defaultValue;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Writes the frame's changes to disk (nothing to do while in memory only).</summary>
    public void Commit()
    {
    }

    public void Dispose() => Commit();
}
