/*
 * Checks how remote settings are fetched, from a file or over HTTP, and which text is accepted.
 * Fetching and activating are separate steps: fetched values can be read only after
 * ActivateFetched, and a failed fetch leaves the earlier values in place. Most tests go through
 * FetchPrice, which does both steps and returns whether the fetch succeeded along with the price
 * then in force. Warnings from the sources of a test are written to one shared text, which the
 * tests split into lines to count them and look for the reason.
 */
using System.Text;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Diagnostics;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>The remote settings read from a file and from a small server on the loopback address.</summary>
public sealed class RemoteConfigSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// collected warnings carry over from one case to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pinfall-remote-").FullName;
    private readonly StringWriter lines = new();

    public void Dispose()
    {
        lines.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string[] Warnings => lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Writes to the same path on each call, so a second call replaces what a source already made
    /// for that path will read next. The method's name hides the File class, hence the full name in
    /// its body.
    /// </summary>
    private string File(string text)
    {
        string path = Path.Combine(folder, "remote.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private RemoteConfigSource Source(string? from, TimeSpan? timeout = null) => new(from, new DiagnosticLog(lines), timeout);

    /// <summary>Fetches, activates and reads the price, as the game does.</summary>
    private static async Task<(bool Fetched, string Price)> FetchPrice(RemoteConfigSource source)
    {
        bool fetched = true;
        try
        {
            await source.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception)
        {
            // A failure of whatever kind becomes false; its reason is checked through the logged
            // warning instead.
            fetched = false;
        }
        // Runs after a failed fetch too, so the price returned shows whether the failure disturbed
        // the values already active.
        source.ActivateFetched();
        return (fetched, source.GetValue("price_girl_skin"));
    }

    [Fact]
    public async Task A_file_s_strings_and_numbers_are_read_by_their_text_once_activated()
    {
        using RemoteConfigSource source = Source(File("""{"price_girl_skin": 1500, "base_earn_gold": "-7", "version_android": "0.3.0", "odd": 1.50e3}"""));

        await source.FetchAsync(TimeSpan.Zero);
        Assert.Equal("", source.GetValue("price_girl_skin"));
        source.ActivateFetched();

        // Numbers keep the spelling they have in the file: 1.50e3 comes back as it was written,
        // not as 1500.
        Assert.Equal(("1500", "-7", "0.3.0", "1.50e3"), (source.GetValue("price_girl_skin"), source.GetValue("base_earn_gold"), source.GetValue("version_android"), source.GetValue("odd")));
        Assert.Equal("", source.GetValue("version_android_new"));
        Assert.Empty(lines.ToString());
    }

    [Fact]
    public async Task With_no_source_a_fetch_succeeds_with_no_values()
    {
        using RemoteConfigSource source = Source(null);

        Assert.Equal((true, ""), await FetchPrice(source));
        Assert.Empty(lines.ToString());
    }

    [Theory]
    [InlineData("{\"price_girl_skin\": 1500", "not JSON")]
    [InlineData("[1500]", "not a JSON object")]
    [InlineData("{\"price_girl_skin\": true}", "neither a string nor a number")]
    [InlineData("{\"price_girl_skin\": null}", "neither a string nor a number")]
    public async Task Text_that_is_not_an_object_of_strings_and_numbers_fails_the_fetch_and_keeps_the_values(string text, string reason)
    {
        string path = File("""{"price_girl_skin": "900"}""");
        using RemoteConfigSource source = Source(path);
        Assert.Equal((true, "900"), await FetchPrice(source));

        // Overwrites the file the source has just read. The next fetch fails, and 900 has to
        // survive both that and the activation after it.
        File(text);

        Assert.Equal((false, "900"), await FetchPrice(source));
        Assert.Contains(reason, Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_file_over_64_kib_or_missing_fails_the_fetch_with_one_warning_each()
    {
        // Well-formed JSON, so only its size can be the reason for refusal: the 23 characters
        // around the digits take it past MaxBytes.
        string big = "{\"price_girl_skin\": \"" + new string('1', RemoteConfigSource.MaxBytes) + "\"}";
        using RemoteConfigSource large = Source(File(big));
        using RemoteConfigSource missing = Source(Path.Combine(folder, "none.json"));

        // Both sources write to the same log, so the order of these two fetches decides which
        // warning is first.
        Assert.Equal((false, ""), await FetchPrice(large));
        Assert.Equal((false, ""), await FetchPrice(missing));

        Assert.Equal(2, Warnings.Length);
        Assert.Contains("larger than 64 KiB", Warnings[0], StringComparison.Ordinal);
        Assert.Contains("none.json", Warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_address_of_another_scheme_is_not_fetched()
    {
        using RemoteConfigSource source = Source("ftp://127.0.0.1/remote.json");

        Assert.Equal((false, ""), await FetchPrice(source));
        Assert.Contains("only http and https", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    /// <summary>A one-connection HTTP server on 127.0.0.1 that answers with the bytes it is given, or holds the line when given none.</summary>
    /// <summary>A server that sends this whole answer, its length in its head unless <paramref name="withLength"/> is false.</summary>
    private static LoopbackHttpServer Answering(string status, string body, bool withLength = true)
    {
        // Content-Length counts bytes, not characters, so the text is encoded before its length is
        // taken.
        byte[] sent = Encoding.UTF8.GetBytes(body);
        byte[] head = LoopbackHttpServer.Head(status, withLength ? sent.Length : null);
        return new LoopbackHttpServer(async (stream, cancel) =>
        {
            await stream.WriteAsync(head, cancel);
            await stream.WriteAsync(sent, cancel);
        });
    }

    [Fact]
    public async Task Values_come_from_an_http_address()
    {
        using var server = Answering("200 OK", """{"price_girl_skin": "1500", "version_android_new": "0.4.0"}""");
        using RemoteConfigSource source = Source(server.Address);

        Assert.Equal((true, "1500"), await FetchPrice(source));
        Assert.Equal("0.4.0", source.GetValue("version_android_new"));
        Assert.Empty(lines.ToString());
    }

    [Theory]
    [InlineData("404 Not Found", "{}", true, "404")]
    [InlineData("200 OK", "{\"a\": 1}    ", false, null)]
    [InlineData("200 OK", "<html>", true, "not JSON")]
    public async Task A_server_s_refusal_or_bad_body_fails_the_fetch(string status, string body, bool withLength, string? reason)
    {
        // A body without a length, over the limit, is cut off and refused as well.
        string sent = withLength ? body : body + new string(' ', RemoteConfigSource.MaxBytes);
        // In the case without a length, 12 characters of valid JSON and blanks are followed by
        // MaxBytes more blanks, so the size is the only thing wrong with it. Its reason is null
        // and stands for the size warning.
        using var server = Answering(status, sent, withLength);
        using RemoteConfigSource source = Source(server.Address);

        Assert.Equal((false, ""), await FetchPrice(source));
        Assert.Contains(reason ?? "larger than 64 KiB", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_fetch_at_the_timeout()
    {
        // The script waits on the server's own token, so disposing the server ends it. The source
        // is declared later and is therefore disposed first.
        using var server = new LoopbackHttpServer((_, cancel) => Task.Delay(Timeout.Infinite, cancel));
        using RemoteConfigSource source = Source(server.Address, TimeSpan.FromMilliseconds(200));

        Assert.Equal((false, ""), await FetchPrice(source));
        Assert.Contains("no complete answer within 0.2 s", Assert.Single(Warnings), StringComparison.Ordinal);
    }
}
