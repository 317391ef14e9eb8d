using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>
/// The JSON form of the records: fields in declaration order, indented, enums as integers,
/// vectors as {"x","y","z"}, textures as {"instanceID": 0}. Text is never null on output, and an
/// empty nested record is written as a record of empty or zero members. Missing members keep
/// their defaults; unknown members are ignored.
/// </summary>
public static class DataJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FillEmptyMembers } },
        };
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new TextureConverter());
        o.Converters.Add(new TextureArrayConverter());
        o.MakeReadOnly(populateMissingResolver: false);
        return o;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] SerializeToUtf8Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Parses text; throws <see cref="JsonException"/> on bad input (also for the literal null).</summary>
    public static T Deserialize<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("the file holds null");

    /// <summary>Parses UTF-8 bytes (a byte-order mark is skipped); throws <see cref="JsonException"/> on bad input.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return JsonSerializer.Deserialize<T>(utf8, Options) ?? throw new JsonException("the file holds null");
    }

    private static bool IsRecordType(Type t) =>
        t.IsClass && t.Namespace == typeof(DataJson).Namespace && t.GetConstructor(Type.EmptyTypes) != null;

    private static bool IsListType(Type t) =>
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || (t.IsArray && t != typeof(Texture2D?[]));

    private static object EmptyList(Type t) =>
        t.IsArray ? Array.CreateInstance(t.GetElementType()!, 0) : Activator.CreateInstance(t)!;

    private static void FillEmptyMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var prop in info.Properties)
        {
            Type t = prop.PropertyType;
            Func<object?>? empty = null;     // what an unset member is written as
            Func<object?>? fallback = null;  // what an explicit null in a file reads as
            if (t == typeof(string)) empty = fallback = () => "";
            else if (IsListType(t)) empty = fallback = () => EmptyList(t);
            else if (IsRecordType(t))
            {
                // Zero members, as a record never set in memory; strings and lists are filled when written.
                empty = () => RuntimeHelpers.GetUninitializedObject(t);
                fallback = () => Activator.CreateInstance(t);
            }
            if (empty == null) continue;
            var get = prop.Get;
            if (get != null) prop.Get = o => get(o) ?? empty();
            var set = prop.Set;
            if (set != null) prop.Set = (o, v) => set(o, v ?? fallback!());
        }
    }

    // Non-finite values are written as the named literals the other numbers of a file use
    // ("NaN", "Infinity", "-Infinity"), so that a record holding one can still be saved.
    private static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number) return r.GetSingle();
        if (r.TokenType == JsonTokenType.String)
        {
            switch (r.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new JsonException($"expected a number, got {r.TokenType}");
    }

    private static void WriteFloat(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Reads a vector object {"x","y"} (or {"x","y","z"}); other members are skipped.</summary>
    private static Vector3 ReadVector(ref Utf8JsonReader r, bool withZ)
    {
        if (r.TokenType != JsonTokenType.StartObject)
            throw new JsonException(withZ ? "expected a vector {\"x\",\"y\",\"z\"}" : "expected a vector {\"x\",\"y\"}");
        var v = Vector3.Zero;
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            string? name = r.GetString();
            r.Read();
            switch (name)
            {
                case "x": v.X = ReadFloat(ref r); break;
                case "y": v.Y = ReadFloat(ref r); break;
                case "z" when withZ: v.Z = ReadFloat(ref r); break;
                default: r.Skip(); break;
            }
        }
        return v;
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v, bool withZ)
    {
        w.WriteStartObject();
        WriteFloat(w, "x", v.X);
        WriteFloat(w, "y", v.Y);
        if (withZ) WriteFloat(w, "z", v.Z);
        w.WriteEndObject();
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ReadVector(ref r, withZ: true);

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => WriteVector(w, v, withZ: true);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = ReadVector(ref r, withZ: false);
            return new Vector2(v.X, v.Y);
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) => WriteVector(w, new Vector3(v, 0), withZ: false);
    }

    /// <summary>Pictures live in JPEG files; the JSON only keeps a reference with id 0.</summary>
    private sealed class TextureConverter : JsonConverter<Texture2D?>
    {
        public override bool HandleNull => true;

        public override Texture2D? Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            r.Skip();
            return null;
        }

        public override void Write(Utf8JsonWriter w, Texture2D? v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            w.WriteNumber("instanceID", 0);
            w.WriteEndObject();
        }
    }

    /// <summary>Cell pictures of a collage are in memory only: written as an empty array.</summary>
    private sealed class TextureArrayConverter : JsonConverter<Texture2D?[]>
    {
        public override bool HandleNull => true;

        public override Texture2D?[] Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            r.Skip();
            return Array.Empty<Texture2D?>();
        }

        public override void Write(Utf8JsonWriter w, Texture2D?[]? v, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            w.WriteEndArray();
        }
    }
}
