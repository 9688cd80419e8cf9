using System.Net;

namespace Fernhollow.Backend;

/// <summary>
/// The process's HTTP clients. Backend requests follow no redirect (a backend that redirects is broken, and a
/// redirect must never move a request to another scheme or host) and read at most <see cref="WireJson.MaxReplyChars"/>
/// bytes; downloads follow a few http/https redirects and are capped by the caller.
/// </summary>
internal static class HttpChannel
{
    private static readonly HttpClient Api = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = WireJson.MaxReplyChars,
    };

    private static readonly HttpClient Downloads = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends a backend request; never throws. The request is disposed.</summary>
    public static async Task<HttpResult> SendAsync(HttpRequestMessage request, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Api.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return HttpResult.Failure("HTTP " + (int)response.StatusCode);
            }

            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return HttpResult.Success(body);
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failure("time-out after " + timeout.TotalSeconds + " s");
        }
        catch (HttpRequestException e)
        {
            // The error kind only: exception texts may carry the address.
            return HttpResult.Failure("transport error " + e.HttpRequestError);
        }
        catch (Exception e)
        {
            return HttpResult.Failure("transport error " + e.GetType().Name);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Downloads at most <paramref name="maxBytes"/> bytes of an http or https address; never throws.</summary>
    public static async Task<HttpResult> DownloadAsync(Uri uri, long maxBytes, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Downloads.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return HttpResult.Failure("HTTP " + (int)response.StatusCode);
            }

            if (response.Content.Headers.ContentLength > maxBytes)
            {
                return HttpResult.Failure("too large");
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return HttpResult.Failure("too large");
                }

                buffer.Write(chunk, 0, read);
            }

            return new HttpResult(true, string.Empty, string.Empty, buffer.ToArray());
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failure("time-out");
        }
        catch (HttpRequestException e)
        {
            return HttpResult.Failure("transport error " + e.HttpRequestError);
        }
        catch (Exception e)
        {
            return HttpResult.Failure("transport error " + e.GetType().Name);
        }
    }
}
