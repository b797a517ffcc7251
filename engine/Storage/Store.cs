namespace Defuse.Engine.Storage;

/// <summary>The persistent store of integers under case-sensitive keys; a key never written reads 0.</summary>
public static class Store
{
    private static IntStore Current => Runtime.Current?.Store ?? throw new InvalidOperationException("No runtime is running.");

    public static int GetInt(string key, int fallback = 0) => Current.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);
}
