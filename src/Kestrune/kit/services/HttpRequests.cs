/*
 * Posts a text body over HTTP and hands back the outcome as a RequestResult. HttpRequestSender
 * builds the request, awaits the reply and sorts it into one of three kinds. The exception types
 * it filters for become a ConnectionError result; others still reach the caller through the task.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Kestrune.Plinth;

/// <summary>How a request ended.</summary>
public enum RequestResultKind
{
    Success,
    ConnectionError,
    ProtocolError,
}

/// <summary>The outcome of one request: its class, address, error text (empty on success) and reply.</summary>
public sealed record RequestResult(RequestResultKind result, string url, string error, string text, int statusCode)
{
    public bool isSuccess => result == RequestResultKind.Success;
}

/// <summary>The HTTP client the kit posts through. The returned task may complete on any thread.</summary>
public interface IRequestSender
{
    Task<RequestResult> PostAsync(string url, string body, IReadOnlyDictionary<string, string> headers);
}

/// <summary>The desktop's HTTP client: a real POST with <see cref="HttpClient"/>, bounded in time.</summary>
public sealed class HttpRequestSender : IRequestSender
{
    /// <summary>
    /// Shared by senders made without their own client, so connections are reused; a request past
    /// 10 seconds is cancelled.
    /// </summary>
    private static readonly Lazy<HttpClient> Shared = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(10) });

    private readonly HttpClient _client;

    public HttpRequestSender(HttpClient? client = null) => _client = client ?? Shared.Value;

    public async Task<RequestResult> PostAsync(string url, string body, IReadOnlyDictionary<string, string> headers)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            string? contentType = null;
            foreach (var (name, value) in headers)
            {
                // .NET keeps Content-Type on the content and refuses it among the request headers,
                // so it is held back until the content exists.
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
                else request.Headers.TryAddWithoutValidation(name, value);
            }
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/json");
            request.Content = content;
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // Any status outside 200 to 299 is a ProtocolError that keeps the reply text: 404
            // gives "HTTP/404 Not Found".
            return response.IsSuccessStatusCode
                ? new RequestResult(RequestResultKind.Success, url, "", text, code)
                : new RequestResult(RequestResultKind.ProtocolError, url, $"HTTP/{code} {response.ReasonPhrase}", text, code);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or FormatException or IOException)
        {
            // Covers a timeout (TaskCanceledException) and a malformed Content-Type
            // (FormatException) as well as network failures; status code 0 means no HTTP status is
            // reported.
            return new RequestResult(RequestResultKind.ConnectionError, url, e.Message, "", 0);
        }
    }
}
