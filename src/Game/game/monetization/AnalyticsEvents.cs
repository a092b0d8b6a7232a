using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>One advert impression's revenue, as the mediation layer reports it.</summary>
public sealed class ImpressionData
{
    public string CountryCode;
    public string NetworkName;
    public string AdUnitIdentifier;
    public string Placement;
    public double Revenue;
    public string AdFormat;
}

/// <summary>
/// The game's analytics events: a name and optional values, turned into named parameters and
/// handed to the running analytics service (<see cref="AnalyticsLog"/>). Failures are logged;
/// the game goes on.
/// </summary>
public static class AnalyticsEvents
{
    public const string AdImpression = "ad_impression";
    /// <summary>The mediation service named in "ad_platform".</summary>
    public const string AdPlatform = "TinyDinerAds";

    private static readonly string[] ParamNames = { "Param0", "Param1", "Param2", "Param3", "Param4", "Param5", "Param6", "Param7" };

    /// <summary>Logs the event; whole numbers (32 or 64 bit) become integer parameters, anything else its text.</summary>
    public static void LogEvent(string eventName, params object[] values)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        try
        {
            var ps = values == null || values.Length == 0 ? Array.Empty<AnalyticsParam>() : new AnalyticsParam[values.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                string name = i < ParamNames.Length ? ParamNames[i] : "Param" + i;
                ps[i] = values[i] switch
                {
                    int n => AnalyticsParam.Int(name, n),
                    long n => AnalyticsParam.Int(name, n),
                    null => AnalyticsParam.Text(name, ""),
                    var v => AnalyticsParam.Text(name, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)),
                };
            }
            AnalyticsLog.Current?.Write(eventName, ps);
        }
        catch (Exception e) { Runtime.Current?.Log.Error("analytics: " + eventName + ": " + e.Message); }
    }

    /// <summary>Reports an advert's revenue as "ad_impression" with its eight parameters.</summary>
    [ThreadStatic] private static AnalyticsParam[]? adParams;

    public static void LogAdRevenue(ImpressionData data)
    {
        if (data == null) return;
        try
        {
            var log = AnalyticsLog.Current;
            if (log == null) return;
            // filled again for every impression: the log copies what it keeps
            var ps = adParams ??= new AnalyticsParam[8];
            ps[0] = AnalyticsParam.Text("ad_platform", AdPlatform);
            ps[1] = AnalyticsParam.Text("ad_source", data.NetworkName ?? "");
            ps[2] = AnalyticsParam.Text("ad_unit_name", data.AdUnitIdentifier ?? "");
            ps[3] = AnalyticsParam.Text("currency", "USD");
            ps[4] = AnalyticsParam.Float("value", data.Revenue);
            ps[5] = AnalyticsParam.Text("placement", data.Placement ?? "");
            ps[6] = AnalyticsParam.Text("country_code", data.CountryCode ?? "");
            ps[7] = AnalyticsParam.Text("ad_format", data.AdFormat ?? "");
            log.Write(AdImpression, ps);
        }
        catch (Exception e) { Runtime.Current?.Log.Error("analytics: ad revenue: " + e.Message); }
    }
}

public enum AnalyticsParamKind { Text, Int, Float }

/// <summary>A named event parameter holding text, a whole number or a floating value.</summary>
public readonly struct AnalyticsParam
{
    public readonly string Name;
    public readonly AnalyticsParamKind Kind;
    public readonly string TextValue;
    public readonly long IntValue;
    public readonly double FloatValue;

    private AnalyticsParam(string name, AnalyticsParamKind kind, string s, long i, double f)
    {
        Name = name; Kind = kind; TextValue = s; IntValue = i; FloatValue = f;
    }

    public static AnalyticsParam Text(string name, string value) => new(name, AnalyticsParamKind.Text, value, 0, 0);
    public static AnalyticsParam Int(string name, long value) => new(name, AnalyticsParamKind.Int, null, value, 0);
    public static AnalyticsParam Float(string name, double value) => new(name, AnalyticsParamKind.Float, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsParamKind.Int => Name + "=" + IntValue,
        AnalyticsParamKind.Float => Name + "=" + FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Name + "=\"" + TextValue + "\"",
    };
}
