/*
 * Separates PlayerPrefs from the store behind it, so the store can be swapped; its setters return
 * nothing, so SaveStore's success flag is dropped when called through here.
 */
namespace Pelmora.Engine.Storage;

/// <summary>Typed, persistent key-value storage behind <see cref="PlayerPrefs"/>.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();
}
