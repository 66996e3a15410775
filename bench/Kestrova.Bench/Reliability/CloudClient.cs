using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>A bare HTTP client of one local cloud: sign-in, JSON posts, raw requests.</summary>
internal sealed class CloudClient(string baseUrl) : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

    public string BaseUrl { get; } = baseUrl;
    public int Port => new Uri(BaseUrl).Port;
    public string DocsUrl(string path = "") => "/v1/" + BenchSeed.Root + (path.Length > 0 ? "/" + path : "");

    public async Task<string> SignInAsync(string uid)
    {
        var r = await SendAsync(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", null,
            new JsonObject { ["email"] = uid + "@example.test", ["password"] = BenchSeed.Password });
        return r.Json?["idToken"]?.GetValue<string>() ?? throw new InvalidOperationException("sign-in failed: " + r.Status);
    }

    public Task<Answer> SendAsync(HttpMethod method, string url, string? token, JsonNode? body = null) =>
        SendAsync(method, url, token, body is null ? null : Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json");

    public async Task<Answer> SendAsync(HttpMethod method, string url, string? token, byte[]? body, string contentType, params (string, string)[] headers)
    {
        using var request = new HttpRequestMessage(method, url);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        using var response = await http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        JsonNode? json = null;
        if (response.Content.Headers.ContentType?.MediaType == "application/json" && bytes.Length > 0)
        {
            try { json = JsonNode.Parse(bytes); } catch (System.Text.Json.JsonException) { }
        }
        return new Answer(response.StatusCode, json);
    }

    public async Task<int?> OrderAsync(string token, JsonObject order)
    {
        var r = await SendAsync(HttpMethod.Post, $"/{BenchSeed.Project}/us-central1/apiTransparentProxy", token,
            new JsonObject { ["data"] = order.DeepClone() });
        return r.Json?["result"]?["status"]?.GetValue<int>();
    }

    public async Task<long> StarsAsync(string uid)
    {
        var r = await SendAsync(HttpMethod.Get, DocsUrl("users/" + uid), BenchSeed.AdminToken);
        return long.Parse(r.Json!["fields"]!["stars"]!["integerValue"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => http.Dispose();
}

internal sealed record Answer(HttpStatusCode Status, JsonNode? Json)
{
    /// <summary>Whether the answer, allowed or not, showed the caller something the rules keep from it.</summary>
    public bool ShowsTooMuch { get; init; }

    public int Code => (int)Status;
}
