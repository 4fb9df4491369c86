using System.Reflection;
using Thessarine.Engine;

namespace Thessarine.Data;

/// <summary>Base of the designer data assets: a run-time copy that can be changed without touching
/// the loaded asset, and lookups built from lists.</summary>
public abstract class DataAsset : Asset
{
    /// <summary>The content file the asset was read from, when it was (for messages that name it).</summary>
    [Runtime] public string? SourceFile;

    private string Where => SourceFile ?? $"{GetType().Name} '{Name}'";

    /// <summary>A copy whose lists and records are new objects; linked assets stay shared.</summary>
    public T CopyForRun<T>() where T : DataAsset
    {
        var copy = (T)MemberwiseClone();
        var fields = new List<FieldInfo>();
        for (var t = GetType(); t != typeof(DataAsset); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Asset).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        // One copy of all fields together, so that a record shared by two fields stays shared.
        var values = ObjectCloner.DeepCopy(fields.Select(f => f.GetValue(this)).ToArray());
        for (int i = 0; i < fields.Count; i++) fields[i].SetValue(copy, values[i]);
        return copy;
    }

    /// <summary>Builds a lookup; a key that occurs twice fails naming the asset, list and key.</summary>
    protected Dictionary<TKey, T> BuildMap<T, TKey>(List<T>? list, Func<T, TKey> key, string listName) where TKey : notnull
    {
        if (list == null) throw new DataAssetException($"{Where}: {listName} is missing.");
        var map = new Dictionary<TKey, T>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i] ?? throw new DataAssetException($"{Where}: {listName}[{i}] is null.");
            if (!map.TryAdd(key(entry), entry))
                throw new DataAssetException($"{Where}: {listName}[{i}] repeats the key {key(entry)}; each key may occur once.");
        }
        return map;
    }
}

/// <summary>Designer data that cannot be used: a duplicate key, a missing link, a malformed file.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string message, Exception? inner = null) : base(message, inner) { }
}
