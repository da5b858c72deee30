using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Velto.Online.Http;

/// <summary>
/// The game's way to the server's HTTP service, shared by the identity, back-end and document clients.
/// Requests run off the main thread; their answers wait here until the game calls <see cref="Poll"/>
/// during its frame, which runs each success or failure callback there. A server that is down or
/// slower than the timeout gives a failure, never a hang.
/// </summary>
public sealed class HttpServiceConnection : IDisposable
{
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<Action> _answers = new();
    private int _pending;

    /// <param name="baseAddress">The service's root, such as http://127.0.0.1:5080/.</param>
    public HttpServiceConnection(Uri baseAddress, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        Timeout = timeout;
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout }) { BaseAddress = baseAddress, Timeout = timeout };
    }

    public Uri BaseAddress { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Requests sent whose answers are not delivered yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Runs the callbacks of every answer that has arrived. Main thread, once a frame.</summary>
    public void Poll()
    {
        while (_answers.TryDequeue(out var deliver)) deliver();
    }

    /// <summary>
    /// Sends the request off the main thread. A 2xx answer goes through <paramref name="read"/> and then to
    /// <paramref name="ok"/>; anything else, or an answer that cannot be read, goes to <paramref name="failed"/>.
    /// </summary>
    internal void Send<T>(HttpRequestMessage request, Func<HttpResponseMessage, string, T> read, Action<T> ok, Action<ServiceError> failed)
    {
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            Action answer;
            try
            {
                using var response = await _http.SendAsync(request);
                var body = await response.Content.ReadAsStringAsync();
                if (response.IsSuccessStatusCode)
                {
                    var value = read(response, body);
                    answer = () => ok(value);
                }
                else
                {
                    var error = new ServiceError((int)response.StatusCode, ErrorText(body, (int)response.StatusCode));
                    answer = () => failed(error);
                }
            }
            catch (TaskCanceledException)
            {
                var error = new ServiceError(0, $"The server at {BaseAddress} did not answer within {Timeout.TotalSeconds:0.#} seconds.");
                answer = () => failed(error);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                var error = new ServiceError(0, $"Could not reach the server at {BaseAddress}: {e.Message}");
                answer = () => failed(error);
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                var error = new ServiceError(0, $"The server's answer could not be read: {e.Message}");
                answer = () => failed(error);
            }
            finally
            {
                request.Dispose();
            }
            _answers.Enqueue(() =>
            {
                Interlocked.Decrement(ref _pending);
                answer();
            });
        });
    }

    /// <summary>A failure decided before sending (no session, bad input), delivered like any answer.</summary>
    internal void Fail(Action<ServiceError> failed, string message) => _answers.Enqueue(() => failed(new ServiceError(0, message)));

    internal static HttpRequestMessage Json(HttpMethod method, string path, object body, string? bearer = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = JsonContent(body) };
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return request;
    }

    internal static HttpRequestMessage Get(string path, string? bearer = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return request;
    }

    internal static StringContent JsonContent(object body) =>
        new(JsonSerializer.Serialize(body, WireJson.Options), System.Text.Encoding.UTF8, "application/json");

    /// <summary>The reason of an error answer: {"error"} of our services, {"error_description"} of a token service.</summary>
    private static string ErrorText(string body, int status)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("error_description", out var d) && d.ValueKind == JsonValueKind.String) return d.GetString()!;
                if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
            }
        }
        catch (JsonException)
        {
        }
        return $"The server answered HTTP {status}.";
    }

    public void Dispose() => _http.Dispose();
}
