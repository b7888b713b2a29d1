/*
 * Keeps int, float and string settings in three dictionaries guarded by one lock, with a flag for
 * unsaved changes. Each setter removes the key from the other two dictionaries before storing, so
 * a key sits in at most one of them. Setters and deletions raise the flag, and Save lowers it.
 */
namespace Tarvell.Engine.Core;

/// <summary>
/// The preferences held in memory. A key holds one kind of value; reading it as another kind gives
/// the default, and writing another kind replaces it.
/// </summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Subclasses must hold this while touching the dictionaries; the lock is re-entrant, so an
    /// override may call base.Save inside it.
    /// </summary>
    protected readonly object Gate = new();
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last save.</summary>
    public bool IsDirty { get; protected set; }

    public int Count
    {
        // Adding the counts is right only while no key sits in two dictionaries.
        get { lock (Gate) return Ints.Count + Floats.Count + Strings.Count; }
    }

    public bool HasKey(string key)
    {
        lock (Gate) return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // After SetFloat("a", 1.5f), SetInt("a", 2) makes GetFloat("a") return its default.
        // Storing an equal value still marks a change.
        lock (Gate) { Floats.Remove(key); Strings.Remove(key); Ints[key] = value; IsDirty = true; }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { Ints.Remove(key); Strings.Remove(key); Floats[key] = value; IsDirty = true; }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A null value still creates the key, so HasKey returns true.
        lock (Gate) { Ints.Remove(key); Floats.Remove(key); Strings[key] = value ?? ""; IsDirty = true; }
    }

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            // The single | runs all three removals, where || would stop at the first success. An
            // absent key leaves the flag alone.
            if (Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key)) IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            IsDirty = true;
        }
    }

    public virtual void Save()
    {
        // Stores nothing itself; values stay in memory.
        lock (Gate) IsDirty = false;
    }
}
