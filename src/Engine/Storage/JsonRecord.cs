/*
 * Turns records into JSON and back by reflection over their public fields. Writing runs from
 * Serialize through SerializeToUtf8 into the recursive WriteValue. Reading parses a JsonDocument
 * and recurses between ReadValue, which converts one value, and ReadInto, which fills a record's
 * fields. Both directions take their field list from Fields, so a field filtered out there is
 * neither written nor read. The per-type field cache is the only state that changes between calls,
 * and a lock guards it. A scalar of a kind that cannot be converted throws JsonException, while
 * out-of-range integers and floats are logged and replaced.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace CityDrive.Engine.Storage;

/// <summary>
/// The JSON object serialiser for saved records: public fields in declaration order (base class first),
/// compact, UTF-8 without a byte-order mark, non-ASCII text unescaped. Reading keeps a new record's
/// defaults for missing keys and ignores extra keys. Nulls are written as "" / [] / {}; NaN and
/// infinity are written as 0; colours as {r,g,b,a}, vectors as {x,y,z}; date-times as ISO 8601 round-trip.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Filled on first use of each type and touched only under its own lock in Fields, because
    /// Dictionary does not allow reads during a write.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly JsonDocumentOptions s_readerOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public static string Serialize(object record) => Encoding.UTF8.GetString(SerializeToUtf8(record));

    public static byte[] SerializeToUtf8(object record)
    {
        var buffer = new MemoryStream();
        // The writer holds output in its own buffer until it is flushed, so it must be disposed
        // before ToArray or the end of the text would be missing.
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions)) WriteValue(w, record, record.GetType());
        return buffer.ToArray();
    }

    /// <summary>Parses text into a new <typeparamref name="T"/>; throws <see cref="JsonException"/> on bad text.</summary>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    public static object Deserialize(string json, Type type)
    {
        using var doc = JsonDocument.Parse(json, s_readerOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"Expected a JSON object for {type.Name}");
        // Passing no existing value makes ReadValue create the record, and its field initialisers
        // then supply the defaults for missing keys. The result holds no JsonElement, so it
        // outlives the disposed document.
        return ReadValue(doc.RootElement, type, null, type.Name)!;
    }

    /// <summary>Overwrites the fields of an existing record with those present in the text.</summary>
    public static void Overwrite(string json, object record)
    {
        using var doc = JsonDocument.Parse(json, s_readerOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("Expected a JSON object");
        // Nested records are filled in place, while lists and arrays are replaced by new ones.
        // Fields are set one at a time, so when a value throws, the fields before it have already
        // changed.
        ReadInto(doc.RootElement, record);
    }

    /// <summary>
    /// Returns the cached array itself, so callers must only read it. Readonly fields, delegates
    /// and fields marked NotSerialized are left out.
    /// </summary>
    internal static FieldInfo[] Fields(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var fs)) return fs;
            var chain = new Stack<Type>();
            // Pushing from the derived type up to its base means the stack hands back the base
            // first: for B deriving from A, the fields of A come before those of B.
            for (var x = t; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Push(x);
            var list = new List<FieldInfo>();
            // Reflection promises no field order, so sorting by metadata token gives declaration
            // order. DeclaredOnly stops inherited fields from being listed again for each derived
            // type.
            foreach (var x in chain)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                    if (f.GetCustomAttribute<NotSerializedAttribute>() is null && !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            fs = list.ToArray();
            s_fields[t] = fs;
            return fs;
        }
    }

    /// <summary>
    /// The value's runtime type picks the case; the declared type matters when the value is null,
    /// to choose between "", [] and {}, and for finding a list's element type. References are not
    /// tracked, so records must not lead back to themselves.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v, Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        switch (v)
        {
            case null when t == typeof(string): w.WriteStringValue(""); return;
            case null when t.IsArray || IsList(t): w.WriteStartArray(); w.WriteEndArray(); return;
            case null: w.WriteStartObject(); w.WriteEndObject(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case float f: WriteFloat(w, f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0); return;
            case decimal m: w.WriteNumberValue(m); return;
            // A boxed enum does not match the integer cases above, so it needs its own; it is
            // stored by number, which is also how ReadValue expects it.
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case DateTime dt: w.WriteStringValue(dt.ToString("O", CultureInfo.InvariantCulture)); return;
            case Vector2 v2: w.WriteStartObject(); Num(w, "x", v2.X); Num(w, "y", v2.Y); w.WriteEndObject(); return;
            case Vector3 v3: w.WriteStartObject(); Num(w, "x", v3.X); Num(w, "y", v3.Y); Num(w, "z", v3.Z); w.WriteEndObject(); return;
            case Vector4 v4: w.WriteStartObject(); Num(w, "x", v4.X); Num(w, "y", v4.Y); Num(w, "z", v4.Z); Num(w, "w", v4.W); w.WriteEndObject(); return;
            case Quaternion q: w.WriteStartObject(); Num(w, "x", q.X); Num(w, "y", q.Y); Num(w, "z", q.Z); Num(w, "w", q.W); w.WriteEndObject(); return;
            case Color c: w.WriteStartObject(); Num(w, "r", c.r); Num(w, "g", c.g); Num(w, "b", c.b); Num(w, "a", c.a); w.WriteEndObject(); return;
            // The element type is passed down so that a null item still gets the right empty form:
            // a null in a List<string> is written as "".
            case IList list:
                var et = ElementType(t);
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, et);
                w.WriteEndArray();
                return;
        }
        w.WriteStartObject();
        // Fields come from the runtime type, so an item of a derived class writes its extra fields
        // too. Reading a list creates the declared element type and ignores those keys.
        foreach (var f in Fields(v.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(v), f.FieldType);
        }
        w.WriteEndObject();
    }

    private static void Num(Utf8JsonWriter w, string name, float value) { w.WritePropertyName(name); WriteFloat(w, value); }

    /// <summary>
    /// Widening to double would write 0.1f as 0.10000000149011612; the float's own text stays 0.1.
    /// The plus sign of an exponent is dropped, so 1E+20 becomes 1E20, and the writer still checks
    /// that the raw text is valid JSON.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (!float.IsFinite(f)) { w.WriteNumberValue(0); return; }
        // Shortest text that reads back the same float.
        w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture).Replace("E+", "E"), skipInputValidation: false);
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : IsList(t) ? t.GetGenericArguments()[0] : typeof(object);

    /// <summary>
    /// Converts one element to the given type. The existing value is the record to fill in place,
    /// the fallback for a bad float, or the old list whose floats serve as fallbacks; name is used
    /// in log messages, and range limits floats, including those in a list.
    /// </summary>
    private static object? ReadValue(JsonElement e, Type type, object? existing, string name, ValueRangeAttribute? range = null)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // JSON null does not come back as a null reference: a value type becomes its zero value (0
        // even for a nullable int), a string becomes "", and other types keep the existing object
        // or get a new one.
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : t == typeof(string) ? "" : existing ?? New(t);
        // Other kinds keep their raw JSON text, so the number 12 read into a string field gives
        // "12".
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (t == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, JsonValueKind.Number => e.GetDouble() != 0, _ => throw Bad(e, t) };
        // The cast drops the fraction after clamping: 3.9 reads as 3, and 3000000000 as
        // 2147483647.
        if (t == typeof(int)) return (int)Clamped(Number(e, t), int.MinValue, int.MaxValue, name);
        if (t == typeof(long)) return (long)Clamped(Number(e, t), long.MinValue, long.MaxValue, name);
        if (t == typeof(short)) return (short)Clamped(Number(e, t), short.MinValue, short.MaxValue, name);
        if (t == typeof(byte)) return (byte)Clamped(Number(e, t), byte.MinValue, byte.MaxValue, name);
        if (t == typeof(uint)) return (uint)Clamped(Number(e, t), uint.MinValue, uint.MaxValue, name);
        if (t == typeof(float)) return ReadFloat(e, name, existing is float def ? def : 0f, range);
        if (t == typeof(double)) return Number(e, t);
        if (t == typeof(decimal)) return (decimal)Number(e, t);
        // Only numbers or numeric strings are accepted, so an enum member's name throws. A number
        // with no matching member is kept as it is.
        if (t.IsEnum) return Enum.ToObject(t, (long)Number(e, t));
        if (t == typeof(DateTime))
        {
            if (e.ValueKind == JsonValueKind.String && DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt)) return dt;
            throw Bad(e, t);
        }
        if (t == typeof(Vector2)) return new Vector2(F(e, "x"), F(e, "y"));
        if (t == typeof(Vector3)) return new Vector3(F(e, "x"), F(e, "y"), F(e, "z"));
        if (t == typeof(Vector4)) return new Vector4(F(e, "x"), F(e, "y"), F(e, "z"), F(e, "w"));
        // A missing w reads as 1, as does a missing alpha below, so an empty object gives the
        // identity rotation and an opaque colour.
        if (t == typeof(Quaternion)) return new Quaternion(F(e, "x"), F(e, "y"), F(e, "z"), F(e, "w", 1));
        if (t == typeof(Color)) return new Color(F(e, "r"), F(e, "g"), F(e, "b"), F(e, "a", 1));
        if (t.IsArray || IsList(t))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(e, t);
            var et = ElementType(t);
            var items = new List<object?>();
            // A float out of its range keeps the record's own step at that place, or the last one read.
            var old = existing as IList;
            object? fallback = null;
            foreach (var item in e.EnumerateArray())
            {
                // With old steps 1, 2 and the text [5, 1e99, 1e99], the result is 5, 2, 2: the
                // second item falls back to the old 2, and the third, past the end of the old
                // list, to the last value read.
                if (et == typeof(float) && old is not null && items.Count < old.Count) fallback = old[items.Count];
                var v = ReadValue(item, et, et == typeof(float) ? fallback ?? 0f : null, name + "[]", range);
                items.Add(v);
                fallback = v;
            }
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(et, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                return arr;
            }
            // A new list is built, so its length follows the text alone and the old list stays
            // unchanged for anyone still holding it.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Bad(e, t);
        var record = existing ?? New(t);
        ReadInto(e, record);
        return record;
    }

    private static void ReadInto(JsonElement e, object record)
    {
        foreach (var f in Fields(record.GetType()))
        {
            // A missing key leaves the field as it was. Names match with case, and when a key is
            // repeated the last one counts.
            if (!e.TryGetProperty(f.Name, out var p)) continue;
            // Floats pass their current value as the fallback, and reference types so that they
            // can be filled in place. Other value types pass null, so a nested struct starts from
            // a new one and not from the record's current value.
            var current = f.FieldType.IsValueType && f.FieldType != typeof(float) ? null : f.GetValue(record);
            f.SetValue(record, ReadValue(p, f.FieldType, current is string ? null : current, f.Name, f.GetCustomAttribute<ValueRangeAttribute>()));
        }
    }

    /// <summary>
    /// Private parameterless constructors are accepted as well; a class without any parameterless
    /// constructor cannot be read.
    /// </summary>
    private static object New(Type t) => Activator.CreateInstance(t, nonPublic: true) ?? throw new JsonException($"Cannot create {t.Name}");

    private static double Clamped(double value, double min, double max, string name)
    {
        double c = Math.Clamp(double.IsNaN(value) ? 0 : value, min, max);
        // Losing only a fraction is not reported: for a byte, 255.5 reads as 255 silently, while
        // 300 reads as 255 with a warning. NaN becomes 0 and is reported.
        if (c != value && Math.Truncate(value) != c)
            Log.Warning($"[Save] '{name}' holds {value.ToString("R", CultureInfo.InvariantCulture)}, out of range; read as {c.ToString("R", CultureInfo.InvariantCulture)}");
        return c;
    }

    // Not finite, or beyond what the field can mean: the record's own value (a new record's default), said once.
    private static float ReadFloat(JsonElement e, string name, float fallback, ValueRangeAttribute? range)
    {
        double d = Number(e, typeof(float));
        // A finite double can become infinite here: 1e39 exceeds the largest float, about 3.4e38,
        // and so takes the fallback. Both ends of the range are allowed values.
        float f = (float)d;
        string? why = !float.IsFinite(f) ? "beyond a float"
            : range is not null && (f < range.Min || f > range.Max) ? $"beyond what it can mean ({range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)})"
            : null;
        if (why is null) return f;
        Log.Warning($"[Save] '{name}' holds {d.ToString("R", CultureInfo.InvariantCulture)}, {why}; read as {fallback.ToString("R", CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static double Number(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        // Numbers in quotes are accepted with a point as the decimal sign whatever the system's
        // culture: "1.5" reads as 1.5, and "1,5" throws.
        if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        throw Bad(e, t);
    }

    /// <summary>
    /// More lenient than Number: a missing component, one that is not a number, or a parent that is
    /// not an object gives the fallback and does not throw.
    /// </summary>
    private static float F(JsonElement e, string name, float fallback = 0f) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : fallback;

    private static JsonException Bad(JsonElement e, Type t) => new($"Cannot read {e.ValueKind} as {t.Name}");
}
