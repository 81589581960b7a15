using System.Text.Json;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Services;

/// <summary>
/// The desktop's remote settings (<c>--remote-config FILE|URL</c>): a JSON object whose values are
/// strings or numbers, each read by its text (<c>{"price_girl_skin": 1500, "version_android": "0.3.0"}</c>),
/// from a file or an http(s) address. A fetch runs off the main thread and gives up after
/// <see cref="DefaultTimeout"/>, whether the server or file says nothing or trickles its answer; a body
/// over <see cref="MaxBytes"/>, text that is not such an object, an unreachable file or server, or an
/// address of another scheme fails it with one warning, and the values stay as they were. With no
/// source there are no values. Disposing gives up a fetch under way, silently.
/// </summary>
public sealed class RemoteConfigSource : IRemoteConfigService, IDisposable
{
    public const int MaxBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly string? source;
    private readonly DiagnosticLog log;
    private readonly TimeSpan timeout;
    private readonly HttpClient? http;
    private readonly CancellationTokenSource closing = new();
    private readonly Lock gate = new();
    private IReadOnlyDictionary<string, string>? fetched;
    private IReadOnlyDictionary<string, string> active = new Dictionary<string, string>();

    /// <param name="source">A file path or an http(s) address; null for none.</param>
    /// <param name="handler">Stands in for the network in tests; the system's by default.</param>
    public RemoteConfigSource(string? source, DiagnosticLog log, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.source = string.IsNullOrWhiteSpace(source) ? null : source;
        this.log = log;
        this.timeout = timeout ?? DefaultTimeout;
        if (this.source is not null && IsAddress(this.source))
        {
            http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            // The fetch's own deadline covers the body too; the client's would only cover the headers.
            http.Timeout = Timeout.InfiniteTimeSpan;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (source is null) return Task.CompletedTask;
        CancellationToken closed = closing.Token;
        return Task.Run(async () =>
        {
            try
            {
                using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closed);
                deadline.CancelAfter(timeout);
                Task<string> reading = IsAddress(source) ? DownloadAsync(source, deadline.Token) : Task.Run(() => ReadFile(source), CancellationToken.None);
                // A file that never ends (a pipe nobody writes to) keeps its reading thread, but not the fetch.
                string text = await reading.WaitAsync(deadline.Token).ConfigureAwait(false);
                IReadOnlyDictionary<string, string> values = Parse(text);
                lock (gate) fetched = values;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever went wrong, the game plays on with the values it has; a fetch given up because
                // the game is closing is not worth a warning.
                if (!closed.IsCancellationRequested)
                {
                    string reason = e is OperationCanceledException or TimeoutException ? $"no complete answer within {timeout.TotalSeconds:0.#} s" : e.Message;
                    log.Warning($"pinfall: remote settings from {source} not read: {reason}");
                }
                throw;
            }
        }, CancellationToken.None);
    }

    public void ActivateFetched()
    {
        lock (gate)
        {
            if (fetched is not null) active = fetched;
        }
    }

    public string GetValue(string key)
    {
        lock (gate) return active.TryGetValue(key, out string? value) ? value : "";
    }

    public void Dispose()
    {
        closing.Cancel();
        http?.Dispose();
        closing.Dispose();
    }

    /// <summary>The values of a settings text: a JSON object of strings and numbers, numbers as written.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new RemoteConfigException($"not JSON ({e.Message})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new RemoteConfigException("not a JSON object of values");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => throw new RemoteConfigException($"the value of '{property.Name}' is neither a string nor a number"),
                };
            }
            return values;
        }
    }

    /// <summary>Whether <paramref name="text"/> is written as an address (scheme://...) rather than a file path.</summary>
    private static bool IsAddress(string text) => text.Contains("://", StringComparison.Ordinal);

    private static string ReadFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadLimited(file);
    }

    private async Task<string> DownloadAsync(string address, CancellationToken deadline)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new RemoteConfigException("only http and https addresses are fetched");
        using HttpResponseMessage response = await http!.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new RemoteConfigException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength > MaxBytes) throw TooLarge();
        using Stream body = await response.Content.ReadAsStreamAsync(deadline).ConfigureAwait(false);
        return await ReadLimitedAsync(body, deadline).ConfigureAwait(false);
    }

    private static string ReadLimited(Stream stream)
    {
        byte[] buffer = new byte[MaxBytes + 1];
        int length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxBytes) throw TooLarge();
        return Decode(buffer, length);
    }

    private static async Task<string> ReadLimitedAsync(Stream stream, CancellationToken cancel)
    {
        byte[] buffer = new byte[MaxBytes + 1];
        int length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0) length += read;
        if (length > MaxBytes) throw TooLarge();
        return Decode(buffer, length);
    }

    private static string Decode(byte[] buffer, int length)
    {
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new RemoteConfigException("not UTF-8 text");
        }
    }

    private static RemoteConfigException TooLarge() => new($"larger than {MaxBytes / 1024} KiB");
}

/// <summary>A settings text or answer the game does not take.</summary>
public sealed class RemoteConfigException(string message) : Exception(message);
