/*
 * Holds preferences in one dictionary of boxed values that the setters, getters and deletes share,
 * so a write is readable at once and Save only raises a count.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Fakes;

/// <summary>An in-memory preferences store that counts its saves.</summary>
public sealed class FakePrefs : IPreferences
{
    public readonly Dictionary<string, object> Values = new();
    public int Saves { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// A value stored under another type counts as missing: after SetInt("a", 1), GetFloat("a")
    /// gives 0 although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public void Save() => Saves++;
}
