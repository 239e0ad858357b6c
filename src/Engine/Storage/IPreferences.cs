namespace Engine.Storage;

/// <summary>
/// The key-value preferences store: ints, floats and strings under string keys. Reads of a missing
/// key (or a key holding another type) give the default. Writes are cached and become durable on
/// <see cref="Save"/> or at the end of the frame that made them.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
