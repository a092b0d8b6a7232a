using System.Globalization;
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

    // ---- writing ----

    public static string Write(UserData user)
    {
        return WriteWith(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("money", user.money);
            w.WriteNumber("countRandomGift", user.countRandomGift);
            w.WriteNumber("stackLevel", user.stackLevel);
            WriteString(w, "currentMart", user.currentMart);
            WriteString(w, "lastSignin", user.lastSignin);
            WriteList(w, "customizes", user.customizes, WriteCustomize);
            WriteList(w, "marts", user.marts, WriteMart);
            w.WriteBoolean("isFisrt", user.isFisrt);
            WriteDouble(w, "playTime", user.playTime);
            w.WriteEndObject();
        });
    }

    public static string Write(SaveGame save)
    {
        return WriteWith(w =>
        {
            w.WriteStartObject();
            WriteString(w, "mapName", save.mapName);
            WriteList(w, "locations", save.locations, WriteLocation);
            WriteList(w, "items", save.items, static (w, x) =>
            {
                w.WriteNumber("id", (int)x.id);
                w.WriteNumber("number", x.number);
            });
            WriteList(w, "upgrades", save.upgrades, static (w, x) =>
            {
                w.WriteNumber("stackLevel", x.stackLevel);
                w.WriteNumber("speedLevel", x.speedLevel);
            });
            WriteList(w, "booters", save.booters, static (w, x) =>
            {
                WriteString(w, "code", x.code);
                w.WriteNumber("time", x.time);
            });
            WriteList(w, "tableVips", save.tableVips, WriteTableVip);
            w.WriteNumber("tipMoney", save.tipMoney);
            w.WriteNumber("timeCollector", save.timeCollector);
            w.WriteBoolean("isWorkingCollector", save.isWorkingCollector);
            w.WriteEndObject();
        });
    }

    /// <summary>A double as saved: shortest round-trip text that always has a point or an exponent.</summary>
    public static string FormatDouble(double value)
    {
        // JSON has no NaN or infinity; such a value would make the whole file unreadable.
        if (!double.IsFinite(value)) value = 0.0;
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOf('.') < 0 && text.IndexOf('E') < 0 && text.IndexOf('e') < 0) text += ".0";
        return text;
    }

    private static string WriteWith(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) body(w);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteString(Utf8JsonWriter w, string key, string value)
    {
        if (value == null) w.WriteNull(key);
        else w.WriteString(key, value);
    }

    private static void WriteDouble(Utf8JsonWriter w, string key, double value)
    {
        w.WritePropertyName(key);
        w.WriteRawValue(FormatDouble(value), skipInputValidation: true);
    }

    private static void WriteList<T>(Utf8JsonWriter w, string key, List<T> list, Action<Utf8JsonWriter, T> fields) where T : class
    {
        if (list == null) { w.WriteNull(key); return; }
        w.WriteStartArray(key);
        foreach (var x in list)
        {
            if (x == null) { w.WriteNullValue(); continue; }
            w.WriteStartObject();
            fields(w, x);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, string key, List<int> list)
    {
        if (list == null) { w.WriteNull(key); return; }
        w.WriteStartArray(key);
        foreach (var v in list) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void WriteCustomize(Utf8JsonWriter w, UserCustomize x)
    {
        w.WriteNumber("customizeType", (int)x.customizeType);
        w.WriteNumber("id", x.id);
        w.WriteNumber("ads", x.ads);
        w.WriteBoolean("isUsing", x.isUsing);
    }

    private static void WriteMart(Utf8JsonWriter w, UserMartData x)
    {
        w.WriteNumber("id", x.id);
        WriteString(w, "mapName", x.mapName);
        WriteDouble(w, "progress", x.progress);
        w.WriteNumber("moneyBase", x.moneyBase);
        WriteString(w, "lastTimeReward", x.lastTimeReward);
    }

    private static void WriteLocation(Utf8JsonWriter w, MapLocationSave x)
    {
        w.WriteBoolean("isUnlock", x.isUnlock);
        w.WriteBoolean("isBuildActive", x.isBuildActive);
        w.WriteNumber("currentPrice", x.currentPrice);
        w.WriteNumber("productCount", x.productCount);
        WriteInts(w, "materialCounts", x.materialCounts);
        WriteInts(w, "moneys", x.moneys);
    }

    private static void WriteTableVip(Utf8JsonWriter w, TableVipSave x)
    {
        w.WriteNumber("index", x.index);
        WriteList(w, "tasks", x.tasks, WriteTask);
        w.WriteNumber("money", x.money);
        w.WriteNumber("time", x.time);
    }

    private static void WriteTask(Utf8JsonWriter w, TaskWork x)
    {
        w.WriteNumber("idItem", (int)x.idItem);
        w.WriteNumber("quantity", x.quantity);
        w.WriteNumber("current", x.current);
    }

    // ---- reading ----

    /// <summary>Reads a profile; a missing key keeps the new-profile start value. False when the text is not a profile.</summary>
    public static bool TryReadUserData(string text, out UserData user)
    {
        user = null;
        if (!TryParse(text, out var doc)) return false;
        using (doc)
        {
            try
            {
                var o = doc.RootElement;
                var u = new UserData();
                ReadInt(o, "money", ref u.money);
                ReadInt(o, "countRandomGift", ref u.countRandomGift);
                ReadInt(o, "stackLevel", ref u.stackLevel);
                ReadString(o, "currentMart", ref u.currentMart);
                ReadString(o, "lastSignin", ref u.lastSignin);
                ReadList(o, "customizes", ref u.customizes, ReadCustomize);
                ReadList(o, "marts", ref u.marts, ReadMart);
                ReadBool(o, "isFisrt", ref u.isFisrt);
                ReadDouble(o, "playTime", ref u.playTime);
                user = u;
                return true;
            }
            catch (FormatException) { return false; }
        }
    }

    /// <summary>Reads a map save; a missing key leaves the field empty (0, false, null). False when the text is not a map save.</summary>
    public static bool TryReadSaveGame(string text, out SaveGame save)
    {
        save = null;
        if (!TryParse(text, out var doc)) return false;
        using (doc)
        {
            try
            {
                var o = doc.RootElement;
                var s = new SaveGame
                {
                    mapName = null, locations = null, items = null, upgrades = null,
                    booters = null, tableVips = null, timeCollector = 0,
                };
                ReadString(o, "mapName", ref s.mapName);
                ReadList(o, "locations", ref s.locations, ReadLocation);
                ReadList(o, "items", ref s.items, static e =>
                {
                    var x = new ItemSaledSave();
                    int id = 0;
                    ReadInt(e, "id", ref id);
                    x.id = (ItemType)id;
                    ReadInt(e, "number", ref x.number);
                    return x;
                });
                ReadList(o, "upgrades", ref s.upgrades, static e =>
                {
                    var x = new UpgradeSave();
                    ReadInt(e, "stackLevel", ref x.stackLevel);
                    ReadInt(e, "speedLevel", ref x.speedLevel);
                    return x;
                });
                ReadList(o, "booters", ref s.booters, static e =>
                {
                    var x = new BoosterSave();
                    ReadString(e, "code", ref x.code);
                    ReadInt(e, "time", ref x.time);
                    return x;
                });
                ReadList(o, "tableVips", ref s.tableVips, ReadTableVip);
                ReadInt(o, "tipMoney", ref s.tipMoney);
                ReadInt(o, "timeCollector", ref s.timeCollector);
                ReadBool(o, "isWorkingCollector", ref s.isWorkingCollector);
                save = s;
                return true;
            }
            catch (FormatException) { return false; }
        }
    }

    private static bool TryParse(string text, out JsonDocument doc)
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

    private static UserCustomize ReadCustomize(JsonElement e)
    {
        var x = new UserCustomize();
        int type = 0;
        ReadInt(e, "customizeType", ref type);
        x.customizeType = (CustomizeType)type;
        ReadInt(e, "id", ref x.id);
        ReadInt(e, "ads", ref x.ads);
        ReadBool(e, "isUsing", ref x.isUsing);
        return x;
    }

    private static UserMartData ReadMart(JsonElement e)
    {
        var x = new UserMartData();
        ReadInt(e, "id", ref x.id);
        ReadString(e, "mapName", ref x.mapName);
        ReadDouble(e, "progress", ref x.progress);
        ReadInt(e, "moneyBase", ref x.moneyBase);
        ReadString(e, "lastTimeReward", ref x.lastTimeReward);
        return x;
    }

    private static MapLocationSave ReadLocation(JsonElement e)
    {
        var x = new MapLocationSave();
        ReadBool(e, "isUnlock", ref x.isUnlock);
        ReadBool(e, "isBuildActive", ref x.isBuildActive);
        ReadInt(e, "currentPrice", ref x.currentPrice);
        ReadInt(e, "productCount", ref x.productCount);
        ReadInts(e, "materialCounts", ref x.materialCounts);
        ReadInts(e, "moneys", ref x.moneys);
        return x;
    }

    private static TableVipSave ReadTableVip(JsonElement e)
    {
        var x = new TableVipSave();
        ReadInt(e, "index", ref x.index);
        ReadList(e, "tasks", ref x.tasks, static t =>
        {
            var task = new TaskWork();
            int id = 0;
            ReadInt(t, "idItem", ref id);
            task.idItem = (ItemType)id;
            ReadInt(t, "quantity", ref task.quantity);
            ReadInt(t, "current", ref task.current);
            return task;
        });
        ReadInt(e, "money", ref x.money);
        ReadInt(e, "time", ref x.time);
        return x;
    }

    // Each reader leaves the field as it is when the key is missing (or, for numbers and flags,
    // null) and throws FormatException when the value has the wrong kind.

    private static bool Find(JsonElement o, string key, out JsonElement value) => o.TryGetProperty(key, out value);

    private static bool FindValue(JsonElement o, string key, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    private static void ReadInt(JsonElement o, string key, ref int field)
    {
        if (!FindValue(o, key, out var v)) return;
        field = ToInt(v, key);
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

    private static void ReadDouble(JsonElement o, string key, ref double field)
    {
        if (!FindValue(o, key, out var v)) return;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) field = d;
        else throw new FormatException(key);
    }

    private static void ReadBool(JsonElement o, string key, ref bool field)
    {
        if (!FindValue(o, key, out var v)) return;
        field = v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException(key),
        };
    }

    private static void ReadString(JsonElement o, string key, ref string field)
    {
        if (!Find(o, key, out var v)) return;
        field = v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw new FormatException(key),
        };
    }

    private static void ReadInts(JsonElement o, string key, ref List<int> field)
    {
        if (!Find(o, key, out var v)) return;
        if (v.ValueKind == JsonValueKind.Null) { field = null; return; }
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(key);
        var list = new List<int>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) list.Add(ToInt(e, key));
        field = list;
    }

    private static void ReadList<T>(JsonElement o, string key, ref List<T> field, Func<JsonElement, T> read) where T : class
    {
        if (!Find(o, key, out var v)) return;
        if (v.ValueKind == JsonValueKind.Null) { field = null; return; }
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(key);
        var list = new List<T>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Null) { list.Add(null); continue; }
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException(key);
            list.Add(read(e));
        }
        field = list;
    }
}
