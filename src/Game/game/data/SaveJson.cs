#nullable enable
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TinyDiner;

/// <summary>
/// The JSON layout of the profile and the map saves: compact, keys in field order, enumerations
/// as integers, doubles always with a point or an exponent, absent lists and strings as null.
/// Reading is tolerant of missing and unknown keys but refuses values of the wrong kind.
/// </summary>
public static class SaveJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // ---- the records' fields, in file order: one list serves writing and reading ----

    private static void UserFields(IFields f, UserData x)
    {
        f.Int("money", ref x.money);
        f.Int("countRandomGift", ref x.countRandomGift);
        f.Int("stackLevel", ref x.stackLevel);
        f.String("currentMart", ref x.currentMart);
        f.String("lastSignin", ref x.lastSignin);
        f.List("customizes", ref x.customizes, CustomizeFields);
        f.List("marts", ref x.marts, MartFields);
        f.Bool("isFisrt", ref x.isFisrt);
        f.Double("playTime", ref x.playTime);
    }

    private static void SaveFields(IFields f, SaveGame x)
    {
        f.String("mapName", ref x.mapName);
        f.List("locations", ref x.locations, LocationFields);
        f.List("items", ref x.items, static (f, x) =>
        {
            f.Kind("id", ref x.id);
            f.Int("number", ref x.number);
        });
        f.List("upgrades", ref x.upgrades, static (f, x) =>
        {
            f.Int("stackLevel", ref x.stackLevel);
            f.Int("speedLevel", ref x.speedLevel);
        });
        f.List("booters", ref x.booters, static (f, x) =>
        {
            f.String("code", ref x.code);
            f.Int("time", ref x.time);
        });
        f.List("tableVips", ref x.tableVips, TableVipFields);
        f.Int("tipMoney", ref x.tipMoney);
        f.Int("timeCollector", ref x.timeCollector);
        f.Bool("isWorkingCollector", ref x.isWorkingCollector);
    }

    private static void CustomizeFields(IFields f, UserCustomize x)
    {
        f.Kind("customizeType", ref x.customizeType);
        f.Int("id", ref x.id);
        f.Int("ads", ref x.ads);
        f.Bool("isUsing", ref x.isUsing);
    }

    private static void MartFields(IFields f, UserMartData x)
    {
        f.Int("id", ref x.id);
        f.String("mapName", ref x.mapName);
        f.Double("progress", ref x.progress);
        f.Int("moneyBase", ref x.moneyBase);
        f.String("lastTimeReward", ref x.lastTimeReward);
    }

    private static void LocationFields(IFields f, MapLocationSave x)
    {
        f.Bool("isUnlock", ref x.isUnlock);
        f.Bool("isBuildActive", ref x.isBuildActive);
        f.Int("currentPrice", ref x.currentPrice);
        f.Int("productCount", ref x.productCount);
        f.Ints("materialCounts", ref x.materialCounts);
        f.Ints("moneys", ref x.moneys);
    }

    private static void TableVipFields(IFields f, TableVipSave x)
    {
        f.Int("index", ref x.index);
        f.List("tasks", ref x.tasks, static (f, x) =>
        {
            f.Kind("idItem", ref x.idItem);
            f.Int("quantity", ref x.quantity);
            f.Int("current", ref x.current);
        });
        f.Int("money", ref x.money);
        f.Int("time", ref x.time);
    }

    /// <summary>One visit of a record's fields: the writer writes each, the reader fills each.</summary>
    internal interface IFields
    {
        void Int(string key, ref int field);
        void Double(string key, ref double field);
        void Bool(string key, ref bool field);
        void String(string key, ref string? field);
        void Ints(string key, ref List<int>? field);
        /// <summary>An enumeration, stored as its integer.</summary>
        void Kind<TEnum>(string key, ref TEnum field) where TEnum : struct, Enum;
        void List<T>(string key, ref List<T?>? field, Action<IFields, T> fields) where T : class, new();
    }

    // ---- writing ----

    public static string Write(UserData user) => WriteWith(user, UserFields);

    public static string Write(SaveGame save) => WriteWith(save, SaveFields);

    /// <summary>A double as saved: shortest round-trip text that always has a point or an exponent.</summary>
    public static string FormatDouble(double value)
    {
        // JSON has no NaN or infinity; such a value would make the whole file unreadable.
        if (!double.IsFinite(value)) value = 0.0;
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOf('.') < 0 && text.IndexOf('E') < 0 && text.IndexOf('e') < 0) text += ".0";
        return text;
    }

    private static string WriteWith<T>(T record, Action<IFields, T> fields) =>
        Encoding.UTF8.GetString(new Text().Fill(record, fields));

    /// <summary>
    /// A save text written into buffers made once, and the text last kept as the file's: the
    /// automatic saves write (and compare) without garbage. The span a write answers is valid
    /// until the next write.
    /// </summary>
    public sealed class Text
    {
        private readonly ArrayBufferWriter<byte> buffer = new(8 * 1024);
        private readonly Utf8JsonWriter json;
        private readonly Writer writer;
        private byte[] kept = Array.Empty<byte>();
        private int keptLength = -1;
        private string? fileOf;
        private string fileName = "";

        public Text()
        {
            json = new Utf8JsonWriter(buffer, WriterOptions);
            writer = new Writer(json);
        }

        public ReadOnlySpan<byte> Write(SaveGame save) => Fill(save, SaveFields);
        public ReadOnlySpan<byte> Write(UserData user) => Fill(user, UserFields);

        internal ReadOnlySpan<byte> Fill<T>(T record, Action<IFields, T> fields)
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            json.WriteStartObject();
            fields(writer, record);
            json.WriteEndObject();
            json.Flush();
            return buffer.WrittenSpan;
        }

        /// <summary>Whether <paramref name="text"/> is the text last kept.</summary>
        public bool IsKept(ReadOnlySpan<byte> text) => keptLength == text.Length && kept.AsSpan(0, keptLength).SequenceEqual(text);

        /// <summary>Keeps <paramref name="text"/> as what the file holds.</summary>
        public void Keep(ReadOnlySpan<byte> text)
        {
            if (kept.Length < text.Length) kept = new byte[Math.Max(text.Length * 2, 1024)];
            text.CopyTo(kept);
            keptLength = text.Length;
        }

        /// <summary>The save file's name of a map, made once per map name.</summary>
        public string FileOf(string mapName)
        {
            if (!ReferenceEquals(mapName, fileOf)) { fileOf = mapName; fileName = MapSaveFile.FileName(mapName); }
            return fileName;
        }
    }

    /// <summary>Writes every field as it stands; absent lists and strings as null.</summary>
    private sealed class Writer : IFields
    {
        private readonly Utf8JsonWriter w;
        public Writer(Utf8JsonWriter w) => this.w = w;

        public void Int(string key, ref int field) => w.WriteNumber(key, field);
        public void Bool(string key, ref bool field) => w.WriteBoolean(key, field);
        public void Kind<TEnum>(string key, ref TEnum field) where TEnum : struct, Enum =>
            w.WriteNumber(key, Unsafe.SizeOf<TEnum>() == sizeof(int) ? Unsafe.As<TEnum, int>(ref field) : Convert.ToInt32(field, CultureInfo.InvariantCulture));

        public void Double(string key, ref double field)
        {
            // as FormatDouble, into a stack buffer
            double value = double.IsFinite(field) ? field : 0.0;
            Span<byte> text = stackalloc byte[40];
            if (!value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture) || n > text.Length - 2)
            {
                w.WritePropertyName(key);
                w.WriteRawValue(FormatDouble(field), skipInputValidation: true);
                return;
            }
            if (text[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0) { text[n++] = (byte)'.'; text[n++] = (byte)'0'; }
            w.WritePropertyName(key);
            w.WriteRawValue(text[..n], skipInputValidation: true);
        }

        public void String(string key, ref string? field)
        {
            if (field == null) w.WriteNull(key);
            else w.WriteString(key, field);
        }

        public void Ints(string key, ref List<int>? field)
        {
            if (field == null) { w.WriteNull(key); return; }
            w.WriteStartArray(key);
            foreach (var v in field) w.WriteNumberValue(v);
            w.WriteEndArray();
        }

        public void List<T>(string key, ref List<T?>? field, Action<IFields, T> fields) where T : class, new()
        {
            if (field == null) { w.WriteNull(key); return; }
            w.WriteStartArray(key);
            foreach (var x in field)
            {
                if (x == null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                fields(this, x);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }

    // ---- reading ----

    /// <summary>Reads a profile; a missing key keeps the new-profile start value. False when the text is not a profile.</summary>
    public static bool TryReadUserData(string? text, [NotNullWhen(true)] out UserData? user)
    {
        user = null;
        var u = new UserData();
        if (!TryReadInto(text, u, UserFields)) return false;
        user = u;
        return true;
    }

    /// <summary>Reads a map save; a missing key leaves the field empty (0, false, null). False when the text is not a map save.</summary>
    public static bool TryReadSaveGame(string? text, [NotNullWhen(true)] out SaveGame? save)
    {
        save = null;
        var s = new SaveGame
        {
            mapName = null, locations = null, items = null, upgrades = null,
            booters = null, tableVips = null, timeCollector = 0,
        };
        if (!TryReadInto(text, s, SaveFields)) return false;
        save = s;
        return true;
    }

    private static bool TryReadInto<T>(string? text, T record, Action<IFields, T> fields)
    {
        if (!TryParse(text, out var doc)) return false;
        using (doc)
        {
            try { fields(new Reader(doc.RootElement), record); }
            catch (FormatException) { return false; }
            return true;
        }
    }

    private static bool TryParse([NotNullWhen(true)] string? text, [NotNullWhen(true)] out JsonDocument? doc)
    {
        doc = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try { doc = JsonDocument.Parse(text, ReaderOptions); }
        catch (JsonException) { return false; }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
        doc.Dispose();
        doc = null;
        return false;
    }

    /// <summary>
    /// Fills fields from an object: a missing key (or, for numbers and flags, null) leaves the
    /// field as it is; a value of the wrong kind throws FormatException.
    /// </summary>
    private sealed class Reader : IFields
    {
        private readonly JsonElement o;
        public Reader(JsonElement o) => this.o = o;

        private bool Find(string key, out JsonElement value) => o.TryGetProperty(key, out value);

        private bool FindValue(string key, out JsonElement value) =>
            o.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

        public void Int(string key, ref int field)
        {
            if (FindValue(key, out var v)) field = ToInt(v, key);
        }

        public void Kind<TEnum>(string key, ref TEnum field) where TEnum : struct, Enum
        {
            if (FindValue(key, out var v)) field = (TEnum)Enum.ToObject(typeof(TEnum), ToInt(v, key));
        }

        public void Double(string key, ref double field)
        {
            if (!FindValue(key, out var v)) return;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) field = d;
            else throw new FormatException(key);
        }

        public void Bool(string key, ref bool field)
        {
            if (!FindValue(key, out var v)) return;
            field = v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException(key),
            };
        }

        public void String(string key, ref string? field)
        {
            if (!Find(key, out var v)) return;
            field = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw new FormatException(key),
            };
        }

        public void Ints(string key, ref List<int>? field)
        {
            if (!Find(key, out var v)) return;
            if (v.ValueKind == JsonValueKind.Null) { field = null; return; }
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException(key);
            var list = new List<int>(v.GetArrayLength());
            foreach (var e in v.EnumerateArray()) list.Add(ToInt(e, key));
            field = list;
        }

        public void List<T>(string key, ref List<T?>? field, Action<IFields, T> fields) where T : class, new()
        {
            if (!Find(key, out var v)) return;
            if (v.ValueKind == JsonValueKind.Null) { field = null; return; }
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException(key);
            var list = new List<T?>(v.GetArrayLength());
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Null) { list.Add(null); continue; }
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException(key);
                var x = new T();
                fields(new Reader(e), x);
                list.Add(x);
            }
            field = list;
        }
    }

    private static int ToInt(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var i)) return i;
            // A whole number written with a fraction (3.0) still counts.
            if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw new FormatException(key);
    }
}
