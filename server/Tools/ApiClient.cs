using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Dragstrip.Server.Tools;

/// <summary>
/// A bare client of the service's wire form, for the benchmark, the load run and the tests: a login
/// keeps the session ticket, and every later call carries it in X-Authorization.
/// </summary>
public sealed class ApiClient(HttpClient http, string titleId = "DRAG")
{
    public sealed record Reply(int Status, JsonObject Body)
    {
        public JsonNode? Data => Body["data"];
        public int? ErrorCode => Body["errorCode"]?.GetValue<int>();
        /// <summary>The script's return, when a script ran to its end.</summary>
        public JsonObject? FunctionResult => Data?["FunctionResult"] as JsonObject;
        public int? ResultType => FunctionResult?["ResultType"]?.GetValue<int>();
        public JsonNode? Value => FunctionResult?["Value"];
        /// <summary>The error code of the failed inner call a script reports, if it reports one.</summary>
        public int? ScriptErrorCode => Data?["Logs"]?.AsArray().LastOrDefault()?["Data"]?["apiError"]?["errorCode"]?.GetValue<int>();
    }

    public HttpClient Http => http;
    public string? Ticket { get; set; }
    public string? PlayFabId { get; private set; }

    public async Task<Reply> PostAsync(string api, JsonObject body, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + api) { Content = JsonContent.Create(body) };
        if (Ticket != null) request.Headers.Add("X-Authorization", Ticket);
        using HttpResponseMessage response = await http.SendAsync(request, cancel);
        var reply = (JsonObject)(await JsonNode.ParseAsync(await response.Content.ReadAsStreamAsync(cancel), cancellationToken: cancel))!;
        return new Reply((int)response.StatusCode, reply);
    }

    /// <summary>Logs in with a custom id (creating the account when asked); success keeps the ticket.</summary>
    public async Task<Reply> LoginAsync(string customId, bool create, CancellationToken cancel = default)
    {
        Ticket = null;
        Reply reply = await PostAsync("LoginWithCustomID", new JsonObject
        {
            ["TitleId"] = titleId,
            ["CustomId"] = customId,
            ["CreateAccount"] = create,
            ["InfoRequestParameters"] = new JsonObject { ["GetUserAccountInfo"] = true },
        }, cancel);
        if (reply.Status == 200)
        {
            Ticket = reply.Data!["SessionTicket"]!.GetValue<string>();
            PlayFabId = reply.Data!["PlayFabId"]!.GetValue<string>();
        }
        return reply;
    }

    public Task<Reply> ScriptAsync(string function, JsonObject? parameters = null, CancellationToken cancel = default) =>
        PostAsync("ExecuteCloudScript", new JsonObject { ["FunctionName"] = function, ["FunctionParameter"] = parameters ?? [] }, cancel);
}
