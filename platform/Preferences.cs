namespace Platform;

/// <summary>Static view of the current world's stored integer preferences (see <see cref="PreferenceStore"/>).</summary>
public static class Preferences
{
    private static PreferenceStore S => World.Current.Preferences;

    /// <summary>The stored value, or <paramref name="defaultValue"/> when absent.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    /// <summary>Stores the value (written to disk at once).</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();
}
