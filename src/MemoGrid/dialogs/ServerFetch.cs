using System.Globalization;
using System.Net;
using System.Text;
using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// Gets the server message document and its icons: over http or https, or from a local
/// file, with a size limit on every body and a time limit on every request.
public static class ServerFetch
{
    /// A body that arrived whole, with the character set the server named, if any.
    public readonly record struct Body(byte[] Bytes, string? CharSet);

    private static readonly HttpClient sClient = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            MaxResponseHeadersLength = 64,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The time limit is set per request, so it covers the body as well as the headers.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("memogrid/0.1");
        return client;
    }

    /// The whole body at <paramref name="address"/> (http, https or file), at most
    /// <paramref name="limit"/> bytes, within <paramref name="timeout"/> on <paramref name="clock"/>.
    /// Throws with a message fit for a warning line.
    public static async Task<Body> GetAsync(Uri address, int limit, TimeSpan timeout, TimeProvider clock)
    {
        using var cts = new CancellationTokenSource(timeout, clock);
        try
        {
            // Only a regular file within the limit: a FIFO or a device is refused at once
            // rather than blocking past the time limit.
            if (address.IsFile) return new Body(LocalFile.ReadAll(address.LocalPath, limit), null);
            if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
                throw new NotSupportedException($"'{address.Scheme}' addresses are not fetched");
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await sClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException(string.Create(Invariant.Numbers,
                    $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}"));
            // A stated length is only a hint: the body is counted as it arrives either way.
            if (response.Content.Headers.ContentLength > limit) throw TooLarge(limit);
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
            var bytes = await ReadLimitedAsync(stream, limit, cts.Token);
            return new Body(bytes, response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException(string.Create(Invariant.Numbers,
                $"no complete answer within {timeout.TotalSeconds:0.###} s"));
        }
    }

    /// Text of a document body: the server's character set if it named a known one,
    /// else a byte order mark, else UTF-8.
    public static string DecodeText(Body body)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(body.CharSet))
        {
            try { encoding = Encoding.GetEncoding(body.CharSet.Trim().Trim('"')); }
            catch (ArgumentException) { }
        }
        using var reader = new StreamReader(new MemoryStream(body.Bytes, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// One line describing why a fetch failed.
    public static string Describe(Exception e)
    {
        var inner = e is HttpRequestException && e.InnerException is not null ? e.InnerException.Message : null;
        var text = inner is null ? e.Message : e.Message + " (" + inner + ")";
        return text.ReplaceLineEndings(" ");
    }


    private static async Task<byte[]> ReadLimitedAsync(Stream stream, int limit, CancellationToken token)
    {
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0) break;
            if (into.Length + n > limit) throw TooLarge(limit);
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    private static InvalidDataException TooLarge(int limit) =>
        new(string.Create(Invariant.Numbers, $"the answer is larger than {limit / 1024} KiB"));
}
