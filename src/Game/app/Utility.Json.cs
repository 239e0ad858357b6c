/*
 * Converts objects to and from JSON text through Newtonsoft.Json, and wraps lists and dictionaries
 * in small objects so that they are stored under named fields instead of as a bare array or map.
 * SerializeList and SerializeDictionary wrap and write, or read and unwrap, in one call. A
 * dictionary is stored as two parallel lists that serializer callbacks fill and read back, so
 * those lists matter only around a conversion.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>The JSON entry points of every stored record and content database.</summary>
    public static class Json
    {
        /// <summary>
        /// Replace makes the serializer build a new collection instead of adding to the existing
        /// one: a default of [1,2] read with [3] gives [3], where the plain settings give [1,2,3].
        /// </summary>
        private static readonly JsonSerializerSettings RemoteConfigSettings = new()
        {
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        };

        public static string Serialize(object? value) => JsonConvert.SerializeObject(value);

        /// <summary>Lists and records the constructor made are filled in place (JSON items come after the constructor's).</summary>
        public static T? Deserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text);

        /// <summary>Lists and records in the JSON replace what the constructor put there.</summary>
        public static T? RemoteConfigDeserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text, RemoteConfigSettings);

        public static JObject ToJObject(string text) => JObject.Parse(text);

        public static JArray ToJArray(string text) => JArray.Parse(text);
    }

    /// <summary>The stored list form {"target":[...]}.</summary>
    [Serializable]
    public sealed class SerializationList<T>
    {
        [JsonProperty("target")] public List<T> target;

        public SerializationList() => target = new List<T>();
        /// <summary>
        /// Keeps the caller's list itself, without a copy, and ToList hands the same one back.
        /// </summary>
        public SerializationList(List<T> list) => target = list;

        public List<T> ToList() => target;
    }

    /// <summary>The stored dictionary form {"keys":[...],"values":[...]}, the i-th key with the i-th value.</summary>
    [Serializable]
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class SerializeDictionary<TKey, TValue> where TKey : notnull
    {
        [JsonProperty("keys", Order = 1)] public List<TKey> keys = new();
        [JsonProperty("values", Order = 2)] public List<TValue> values = new();
        /// <summary>
        /// The working data; keys and values are snapshots, refreshed from it before writing and
        /// copied into it after reading.
        /// </summary>
        private Dictionary<TKey, TValue> target;

        public SerializeDictionary() => target = new Dictionary<TKey, TValue>();
        public SerializeDictionary(Dictionary<TKey, TValue> dictionary) => target = dictionary;

        public Dictionary<TKey, TValue> ToDictionary() => target;

        [System.Runtime.Serialization.OnSerializing]
        internal void OnBeforeSerialize(System.Runtime.Serialization.StreamingContext context)
        {
            // Keys and Values of an unchanged dictionary enumerate in the same order, which keeps
            // each key at its value's index.
            keys = new List<TKey>(target.Keys);
            values = new List<TValue>(target.Values);
        }

        [System.Runtime.Serialization.OnDeserialized]
        internal void OnAfterDeserialize(System.Runtime.Serialization.StreamingContext context)
        {
            // Surplus entries of the longer list are dropped: three keys with two values give two
            // pairs. A repeated key makes Add throw ArgumentException.
            var n = Math.Min(keys.Count, values.Count);
            target = new Dictionary<TKey, TValue>(n);
            for (var i = 0; i < n; i++) target.Add(keys[i], values[i]);
        }
    }

    public static class SerializeList
    {
        public static string ListToJson<T>(List<T> list) => JsonConvert.SerializeObject(new SerializationList<T>(list));

        /// <summary>
        /// The JSON literal null deserializes to null, and the fallback turns it into an empty
        /// list.
        /// </summary>
        public static List<T> ListFromJson<T>(string text) =>
            JsonConvert.DeserializeObject<SerializationList<T>>(text)?.ToList() ?? new List<T>();
    }

    public static class SerializeDictionary
    {
        public static string DicToJson<TKey, TValue>(Dictionary<TKey, TValue> dictionary) where TKey : notnull =>
            JsonConvert.SerializeObject(new SerializeDictionary<TKey, TValue>(dictionary));

        public static Dictionary<TKey, TValue> DicFromJson<TKey, TValue>(string text) where TKey : notnull =>
            JsonConvert.DeserializeObject<SerializeDictionary<TKey, TValue>>(text)?.ToDictionary() ?? new Dictionary<TKey, TValue>();
    }
}
