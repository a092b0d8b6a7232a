/*
 * Runs the web service controller against a local HTTP server whose handler gives the reply a test
 * needs, then checks the reported status, the payload, the popups and the loading indicator. The
 * private Client wires the layer harness, the controller and the server together and collects each
 * reported result in a list. Requests run in real time while the controller moves on with stepped
 * frames, so a test sends one request and calls Next before it sends another.
 */
using NivraSdk.UI;
using NivraSdk.WebService;
using TinyDiner.Engine;
using Xunit;
using Status = NivraSdk.WebService.NivraWebServiceStatus;

namespace TinyDiner.Tests.Sdk;

public class WebServiceTests
{
    private sealed class Client : IDisposable
    {
        public readonly LayerFixture F = new();
        public readonly NivraWebServiceController Web;
        public readonly List<(int code, int status, string data, string raw)> Results = new();
        public readonly SceneObject Loading;
        /// <summary>
        /// Not readonly, because a test may put another server in its place; Dispose then closes
        /// the one held last.
        /// </summary>
        public LocalHttpServer Server;

        public Client(Func<SeenRequest, Reply> handler)
        {
            // Errors are shown through LPopup, which is built from this template, so it is
            // registered before any request is sent.
            F.H.Runtime.Templates.Register("UI/Layers/" + LPopup.LayerKey, PopupTemplate.Build);
            Loading = F.H.NewObject("Loading", F.Manager.Transform);
            F.Manager.layerLoading = Loading.AddComponent<NivraLoading>();
            Web = F.H.NewObject("NivraWebServiceController").AddComponent<NivraWebServiceController>();
            Web.AddListener((c, s, d, r) => Results.Add((c, s, d, r)));
            Server = new LocalHttpServer(handler);
            // The list needs the server's address, so it is loaded once the server exists. A
            // request address is the domain, the value and the data joined: key 1 with "42" gives
            // /api/user?id=42.
            Web.LoadApiList("{\"domain\": \"" + Server.Url + "/api/\", \"apis\": [{\"key\": 1, \"value\": \"user?id=\"}, {\"key\": 2, \"value\": \"save\"}]}");
            F.H.Step();
        }

        /// <summary>Steps frames in real time until the next result comes.</summary>
        public (int code, int status, string data, string raw) Next()
        {
            // The count is taken on entry, so call this right after sending: a result recorded
            // earlier is not returned, and the wait would run to its 15 s limit.
            int before = Results.Count;
            var until = DateTime.UtcNow.AddSeconds(15);
            while (Results.Count == before && DateTime.UtcNow < until)
            {
                F.H.Step();
                // The pause gives the server and the network real time to work between frames.
                Thread.Sleep(2);
            }
            Assert.True(Results.Count > before, "no answer came");
            return Results[^1];
        }

        public List<LPopup> Popups() => F.Stack(NivraLayer.Position.Bootom).OfType<LPopup>().ToList();

        public void Dispose()
        {
            // A test may already have closed the server itself, so closing it a second time has to
            // be harmless.
            Server.Dispose();
            F.Dispose();
        }
    }

    [Theory]
    [InlineData("{\"Message\":\"Success\",\"Data\":1}", Status.OK)]
    [InlineData("{\"Message\":\"Token expired\"}", Status.SERVER_EXCEPTION)]
    [InlineData("<!DOCTYPE html><html><head><title>502</title></head></html>", Status.SERVER_EXCEPTION)]
    [InlineData("", Status.SERVER_EXCEPTION)]
    [InlineData("{\"Message\":\"Authorization has been denied for this request.\"}", Status.AUTHORIZATION_EXCEPTION)]
    [InlineData("{\"error\":0,\"data\":\"x\"}", Status.OK)]
    public void Replies_are_classed_as_the_backend_words_them(string reply, int status)
    {
        using var h = new Harness();
        var web = h.NewObject("Web").AddComponent<NivraWebServiceController>();
        // The class comes from the text alone. An empty reply or an HTML page is a server error,
        // and a Message is judged by its wording: "Success" is OK, the denied sentence is an
        // authorization error, and "Token expired" is a server error.
        Assert.Equal(status, web.CheckError(reply));
    }

    [Fact]
    public void A_data_request_goes_to_its_path_with_the_token_and_hands_back_the_payload_and_the_token_stays_out_of_the_log()
    {
        using var c = new Client(r => r.Path.StartsWith("/api/user")
            ? Reply.Text("{\"error\":0,\"msg\":\"\",\"data\":{\"name\":\"Lan\"}}")
            : Reply.Text("plain answer"));
        c.Web.SetToken("Bearer s3cret-t0ken");
        // The last argument marks a data request: the reply is read as an envelope and only its
        // data field is handed on, as JSON text. With false, as in the post below, the reply
        // passes through unchanged.
        c.Web.SendGetRequest(1, "42", true);
        var got = c.Next();
        Assert.Equal((1, Status.OK, "{\"name\":\"Lan\"}"), (got.code, got.status, got.data));
        var seen = c.Server.Requests[0];
        Assert.Equal(("GET", "/api/user?id=42", "Bearer s3cret-t0ken"), (seen.Method, seen.Path, seen.Headers["Authorization"]));

        c.Web.SendPostRequest(2, new Dictionary<string, string> { ["money"] = "120", ["map"] = "Map01" }, false);
        got = c.Next();
        Assert.Equal((2, Status.OK, "plain answer"), (got.code, got.status, got.data));
        Assert.Equal(("POST", "/api/save", "money=120&map=Map01"), (c.Server.Requests[1].Method, c.Server.Requests[1].Path, c.Server.Requests[1].Body));
        // With an Expect header the client may hold back the body until the server sends an
        // interim answer.
        Assert.False(c.Server.Requests[1].Headers.ContainsKey("Expect"));
        Assert.DoesNotContain(c.F.H.LogLines, l => l.Contains("s3cret"));
        Assert.Empty(c.Popups());
    }

    [Fact]
    public void An_envelope_with_an_error_opens_the_error_popup_with_its_message_unless_the_code_is_ignored()
    {
        using var c = new Client(_ => Reply.Text("{\"error\":7,\"msg\":\"Name already taken\",\"data\":\"\"}"));
        c.Web.SendGetRequest(1, "1", true);
        Assert.Equal(Status.ERROR, c.Next().status);
        var popup = Assert.Single(c.Popups());
        Assert.Equal(("ERROR", "Name already taken"), (popup.txtTitle.Text, popup.txtInfo.Text));
        popup.Close();
        // The closed popup needs frames to leave the stack; otherwise the empty check below would
        // still find it.
        c.F.H.Step(40);

        // The ignored code is the key of the request, 1, and not the error number 7 in the
        // envelope. The status stays ERROR; only the popup is left out.
        c.Web.AddIgnoreCodes(new List<int> { 1 });
        c.Web.SendGetRequest(1, "1", true);
        Assert.Equal(Status.ERROR, c.Next().status);
        Assert.Empty(c.Popups());
        // a data request whose reply is no envelope is an error too, without a popup
        c.Server.Dispose();
        c.Server = new LocalHttpServer(_ => Reply.Text("[1,2,3]"));
        // The new server has its own address, so the list is loaded again to point there.
        c.Web.LoadApiList("{\"domain\": \"" + c.Server.Url + "/\", \"apis\": []}");
        c.Web.SendGetRequest(9, "", true);
        // Next runs first, since tuple parts are evaluated from left to right, so the last result
        // read beside it is the one just awaited.
        Assert.Equal((9, Status.ERROR), (c.Next().code, c.Results[^1].status));
        Assert.Empty(c.Popups());
    }

    [Fact]
    public void An_error_page_or_a_reply_over_the_cap_is_a_server_error_that_hides_the_loading_indicator()
    {
        var big = new string('x', NivraWebServiceController.MaxReplyBytes + 10);
        using var c = new Client(r => r.Path.Contains("big") ? Reply.Text(big)
            : new Reply { Status = 500, Body = System.Text.Encoding.UTF8.GetBytes("<html><head></head><body>boom</body></html>"), ContentType = "text/html" });
        // The indicator is switched on by hand, so that the failing request can be seen to switch
        // it off.
        c.F.Manager.ShowLoading();
        Assert.True(c.Loading.ActiveSelf);
        c.Web.SendGetRequest(5, "", false);
        Assert.Equal(Status.SERVER_EXCEPTION, c.Next().status);
        Assert.False(c.Loading.ActiveSelf);

        c.Web.apiLists[3] = "big";
        c.Web.SendGetRequest(3, "", false);
        var got = c.Next();
        // A reply over the cap is dropped whole: the raw text is empty, not cut to the limit.
        Assert.Equal((Status.SERVER_EXCEPTION, ""), (got.status, got.raw));
    }

    [Fact]
    public void Network_errors_open_the_connection_popup_until_the_outage_is_five_minutes_old_then_call_the_outage_callback()
    {
        using var c = new Client(_ => new Reply { Delay = TimeSpan.FromSeconds(3) });
        // The reply takes 3 s against a limit of 1 s, so the request fails by timeout although a
        // server is listening.
        NivraWebServiceController.TIME_OUT = 1;
        int outages = 0;
        c.Web.onLostInternetSoFar = () => outages++;
        c.Web.SendGetRequest(1, "", true); // the reply comes too late
        Assert.Equal(Status.INTERNET_ERROR, c.Next().status);
        var popup = Assert.Single(c.Popups());
        Assert.Equal(("NOTIFICATION", NivraWebServiceController.TextUnstable), (popup.txtTitle.Text, popup.txtInfo.Source));
        popup.Close();
        c.F.H.Step(40);

        c.Server.Dispose(); // nobody listens any more
        // The age of the outage follows the harness clock, so minutes pass without waiting. Ten
        // seconds after the first failure the popup still opens.
        c.F.H.Clock.Advance(TimeSpan.FromSeconds(10));
        c.Web.SendGetRequest(1, "", true);
        Assert.Equal(Status.INTERNET_ERROR, c.Next().status);
        Assert.Single(c.Popups());
        c.Popups()[0].Close();
        c.F.H.Step(40);

        // The outage is now at least 10 + 301 = 311 s old, past the 300 s limit, so the callback
        // is called in place of the popup.
        c.F.H.Clock.Advance(TimeSpan.FromSeconds(301));
        c.Web.SendGetRequest(1, "", true);
        Assert.Equal(Status.INTERNET_ERROR, c.Next().status);
        Assert.Equal(1, outages);
        Assert.Empty(c.Popups());
    }
}
