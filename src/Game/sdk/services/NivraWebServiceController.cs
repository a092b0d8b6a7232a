using System.Collections;
using System.Text;
using System.Text.Json;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace NivraSdk.WebService;

/// <summary>How a reply was classed, as listeners receive it.</summary>
public static class NivraWebServiceStatus
{
    public const int OK = 1;
    public const int ERROR = 2;
    public const int AUTHORIZATION_EXCEPTION = 100;
    public const int SERVER_EXCEPTION = 101;
    public const int INTERNET_ERROR = 102;
}

/// <summary>The reply envelope of a data request.</summary>
public sealed class NivraBaseResponseData
{
    public int error;
    public string msg = "";
    public string data = "";
}

public sealed class NivraWebServiceApiItem
{
    public int key;
    public string value = "";
}

/// <summary>The API list: the base address and the path (or address) of each request code.</summary>
public sealed class NivraWebServiceApi
{
    public string domain = "";
    public List<NivraWebServiceApiItem> apis = new();
}

/// <summary>
/// Sends GET and POST requests to the game's backend by request code, classes every reply,
/// shows connection and server errors in the message popup and hands every result to its
/// listeners. The token goes only into the "Authorization" header, never into a log; a reply
/// larger than <see cref="MaxReplyBytes"/> is refused.
/// </summary>
public sealed class NivraWebServiceController : SingleInstance<NivraWebServiceController>
{
    /// <summary>The backend's base address: a setting (this placeholder answers nothing).</summary>
    public const string DefaultDomain = "https://example.org/api/";
    public const int DefaultTimeOut = 16;
    public const int MaxReplyBytes = 1024 * 1024;
    /// <summary>Seconds without a connection after which the outage callback replaces the popup.</summary>
    public const double LostInternetSeconds = 300;
    public const string TextDenied = "uthorization has been denied for this request";
    public const string TextUnstable = "50_PopupContents/SYS_UNSTABLE_CONNECTION";

    private static readonly RuntimeValue<string> domainValue = new(DefaultDomain);
    private static readonly RuntimeValue<int> timeOut = new(DefaultTimeOut);

    /// <summary>Seconds a request may take, the reply included.</summary>
    public static int TIME_OUT
    {
        get => timeOut.Value;
        set => timeOut.Value = Math.Max(1, value);
    }

    public static string domain
    {
        get => domainValue.Value;
        set => domainValue.Value = value ?? "";
    }

    public static NivraWebServiceController instance => HasInstance ? Instance : null;

    public string apiData;
    public string token = "";
    public string platform = "unknow";
    public Dictionary<int, string> apiLists = new();
    public DateTime lastTimeInternetError = DateTime.MinValue;
    public event Action<int, int, string, string> OnWebServiceResponse;
    public Action onLostInternetSoFar;
    public Action onLogout;
    public List<int> ignoreCodes;

    protected override bool KeepAcrossLoads => true;

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.IsDestroyed || Instance != this) return;
        apiLists ??= new Dictionary<int, string>();
        if (!string.IsNullOrEmpty(apiData)) LoadApiList(apiData);
    }

    public void LoadApiList(string jsonData)
    {
        NivraWebServiceApi api;
        try { api = JsonSerializer.Deserialize<NivraWebServiceApi>(jsonData, TinyDiner.Content.Json); }
        catch (JsonException e)
        {
            NivraDebug.LogWarning("API list unreadable: " + e.Message);
            return;
        }
        if (api == null) return;
        if (!string.IsNullOrEmpty(api.domain)) domain = api.domain;
        apiLists = new Dictionary<int, string>();
        foreach (var item in api.apis ?? new List<NivraWebServiceApiItem>())
            if (item != null) apiLists[item.key] = item.value ?? "";
    }

    public void AddListener(Action<int, int, string, string> action) => OnWebServiceResponse += action;
    public void RemoveListener(Action<int, int, string, string> action) => OnWebServiceResponse -= action;
    public void AddIgnoreCodes(List<int> igCodes) => ignoreCodes = igCodes;
    public void SetToken(string tk) => token = tk ?? "";
    public void SetPlatform(string pf) => platform = pf ?? "";
    public void SetLastTimeInternetError() => lastTimeInternetError = Runtime.Clock.Now;
    public void ResetLastTimeInternetError() => lastTimeInternetError = DateTime.MinValue;

    /// <summary>The address of a request code (for GET with the request data after it).</summary>
    public string AddressOf(int code, string reqData)
    {
        if (!apiLists.TryGetValue(code, out var path)) return domain;
        var address = path + (reqData ?? "");
        return address.StartsWith("http", StringComparison.OrdinalIgnoreCase) ? address : domain + address;
    }

    public void SendGetRequest(int code, string reqData, bool isData) =>
        Send(code, HttpMethod.Get, AddressOf(code, reqData), null, isData);

    public void SendPostRequest(int code, Dictionary<string, string> data, bool isData) =>
        Send(code, HttpMethod.Post, AddressOf(code, null), data, isData);

    private void Send(int code, HttpMethod method, string address, Dictionary<string, string> form, bool isData)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(IESend(code, method, address, form, isData));
    }

    private IEnumerator IESend(int code, HttpMethod method, string address, Dictionary<string, string> form, bool isData)
    {
        if (!NivraHttp.IsWebAddress(address, out var uri))
        {
            NivraDebug.LogWarning("Request " + code + " not sent: \"" + address + "\" is not a web address");
            HandleNetworkError(code);
            yield break;
        }
        var request = new HttpRequestMessage(method, uri);
        request.Headers.ExpectContinue = false;
        if (!string.IsNullOrEmpty(token)) request.Headers.TryAddWithoutValidation("Authorization", token);
        if (form != null) request.Content = new FormUrlEncodedContent(form);
        var task = NivraHttp.Send(request, TIME_OUT, MaxReplyBytes);
        while (!task.IsCompleted) yield return null;
        var answer = task.Result;
        request.Dispose();
        // the address and the reply's size only: the token and the reply may hold what a log must not
        NivraDebug.Log("Request " + code + " " + method + " " + uri.GetLeftPart(UriPartial.Path) + ": "
            + (answer.HasReply ? "HTTP " + answer.status + ", " + answer.body.Length + " bytes" : answer.error));
        if (answer.HasReply) HandleResponse(code, Encoding.UTF8.GetString(answer.body), isData);
        else if (answer.tooLarge) HandleResponse(code, "", isData);
        else HandleNetworkError(code);
    }

    /// <summary>Classes a reply: 101 empty or an error page, 100 not authorized, 1 success, 101 a JSON "Message" other than "Success".</summary>
    public int CheckError(string response)
    {
        if (string.IsNullOrEmpty(response) || NivraCommon.CheckResponseError(response)) return NivraWebServiceStatus.SERVER_EXCEPTION;
        if (response.Contains(TextDenied, StringComparison.Ordinal)) return NivraWebServiceStatus.AUTHORIZATION_EXCEPTION;
        if (response.Contains("{\"Message\":\"Success\"", StringComparison.Ordinal)) return NivraWebServiceStatus.OK;
        if (response.Contains("{\"Message\":\"", StringComparison.Ordinal)) return NivraWebServiceStatus.SERVER_EXCEPTION;
        return NivraWebServiceStatus.OK;
    }

    public void HandleResponse(int code, string response, bool isData)
    {
        response ??= "";
        int status = CheckError(response);
        string data = response;
        if (status == NivraWebServiceStatus.OK && isData)
        {
            var envelope = ReadEnvelope(response);
            if (envelope == null) { status = NivraWebServiceStatus.ERROR; data = ""; }
            else if (envelope.error == 0) data = envelope.data ?? "";
            else
            {
                NivraLayerController.Instance?.HideLoading();
                if (!IsIgnored(code)) LPopup.OpenPopup("ERROR", envelope.msg ?? "", null, true);
                status = NivraWebServiceStatus.ERROR;
                data = envelope.msg ?? "";
            }
        }
        else if (status == NivraWebServiceStatus.SERVER_EXCEPTION) NivraLayerController.Instance?.HideLoading();
        else if (status == NivraWebServiceStatus.AUTHORIZATION_EXCEPTION)
        {
            NivraLayerController.Instance?.HideLoading();
            onLogout?.Invoke();
        }
        RaiseWebServiceResponse(code, status, data, response);
    }

    /// <summary>The envelope, its payload kept as text (a JSON payload as its JSON); none when missing or unreadable.</summary>
    public static NivraBaseResponseData ReadEnvelope(string response)
    {
        try
        {
            using var doc = JsonDocument.Parse(response);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("error", out var error) || !error.TryGetInt32(out int e)) return null;
            var envelope = new NivraBaseResponseData { error = e };
            if (root.TryGetProperty("msg", out var msg)) envelope.msg = msg.ValueKind == JsonValueKind.String ? msg.GetString() : msg.GetRawText();
            if (root.TryGetProperty("data", out var d))
                envelope.data = d.ValueKind == JsonValueKind.String ? d.GetString() : d.ValueKind == JsonValueKind.Null ? "" : d.GetRawText();
            return envelope;
        }
        catch (JsonException) { return null; }
    }

    public void HandleNetworkError(int code)
    {
        NivraLayerController.Instance?.HideLoading();
        if (!CheckLostInternetSoFar() && !IsIgnored(code)) LPopup.OpenPopup("NOTIFICATION", TextUnstable, null, true);
        RaiseWebServiceResponse(code, NivraWebServiceStatus.INTERNET_ERROR, "", "");
    }

    /// <summary>True (and the outage callback called) when the first error of this outage is more than 300 s old.</summary>
    public bool CheckLostInternetSoFar()
    {
        var now = Runtime.Clock.Now;
        if (lastTimeInternetError == DateTime.MinValue)
        {
            lastTimeInternetError = now;
            return false;
        }
        if ((now - lastTimeInternetError).TotalSeconds <= LostInternetSeconds) return false;
        lastTimeInternetError = now;
        onLostInternetSoFar?.Invoke();
        return true;
    }

    private bool IsIgnored(int code) => ignoreCodes != null && ignoreCodes.Contains(code);

    public void RaiseWebServiceResponse(int code, int status, string data, string baseData) =>
        OnWebServiceResponse?.Invoke(code, status, data, baseData);

    public void InitLua()
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }
}
