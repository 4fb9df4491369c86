using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Thessarine.Data;

/// <summary>
/// JSON of the save records: public fields only, keys in declaration order with base-class fields
/// first, enumerations as numbers, vectors as {"x","y","z"}, lookups left out, unknown keys ignored,
/// absent keys left at the constructor's value and a null list read as an empty one.
/// </summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
        };
        o.Converters.Add(new Vector3Converter());
        o.MakeReadOnly();
        return o;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>The same text as <see cref="Serialize{T}"/>, as UTF-8 into <paramref name="into"/>, through
    /// a writer kept between calls.</summary>
    public static void SerializeToUtf8<T>(T value, IBufferWriter<byte> into)
    {
        var writer = t_writer ??= new Utf8JsonWriter(into, new JsonWriterOptions
        {
            Indented = Options.WriteIndented, Encoder = Options.Encoder, IndentCharacter = Options.IndentCharacter,
            IndentSize = Options.IndentSize, NewLine = Options.NewLine,
        });
        writer.Reset(into);
        try
        {
            JsonSerializer.Serialize(writer, value, Options);
            writer.Flush();
        }
        finally { writer.Reset(); }
    }

    public static T Deserialize<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new SaveFormatException("The JSON text is null instead of an object.");
        }
        catch (Exception e) when (e is not SaveFormatException)
        {
            // The reader reports bad text as JsonException, an out-of-range number as FormatException,
            // a token of the wrong kind as InvalidOperationException: to the caller all are one failure.
            throw new SaveFormatException($"The JSON text does not parse: {e.Message}", e);
        }
    }

    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var depth = new Dictionary<Type, int>();
        int d = 0;
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType) depth[t] = d++;

        var kept = new List<(JsonPropertyInfo Prop, int Depth, int Token)>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f) continue;
            if (typeof(IDictionary).IsAssignableFrom(f.FieldType)) continue;
            kept.Add((p, depth.GetValueOrDefault(f.DeclaringType!, 0), f.MetadataToken));
            if (IsList(f.FieldType) && p.Set is { } set)
            {
                var listType = f.FieldType;
                p.Set = (obj, value) => set(obj, value ?? Activator.CreateInstance(listType));
            }
        }
        info.Properties.Clear();
        // Base class (largest depth) first, then declaration order.
        foreach (var k in kept.OrderByDescending(k => k.Depth).ThenBy(k => k.Token)) info.Properties.Add(k.Prop);
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A vector must be an object with x, y and z.");
            var v = Vector3.Zero;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return v;
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Malformed vector.");
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "x": v.X = Finite(ref reader); break;
                    case "y": v.Y = Finite(ref reader); break;
                    case "z": v.Z = Finite(ref reader); break;
                    default: reader.Skip(); break;
                }
            }
            throw new JsonException("Unterminated vector.");
        }

        private static float Finite(ref Utf8JsonReader reader)
        {
            var f = reader.GetSingle();
            return float.IsFinite(f) ? f : throw new JsonException($"A vector component is out of range ({f}).");
        }

        // A position that is not finite cannot be written as JSON; zero means "not known yet" to the
        // game, which is the truth about such a position.
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", float.IsFinite(value.X) ? value.X : 0f);
            writer.WriteNumber("y", float.IsFinite(value.Y) ? value.Y : 0f);
            writer.WriteNumber("z", float.IsFinite(value.Z) ? value.Z : 0f);
            writer.WriteEndObject();
        }
    }
}
