using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Only this machine's own programs may talk to the server: a request must name a loopback host with the server's
/// own port (a web page that renamed its site to 127.0.0.1 sends its own name), and a request a browser sends for
/// a web page (it carries an "Origin") must come from the server's own address.
/// </summary>
internal static class RequestOrigin
{
    private static readonly string[] LoopbackNames = ["127.0.0.1", "localhost", "[::1]"];

    public static Task Guard(HttpContext http, Func<Task> next)
    {
        int port = http.Connection.LocalPort;
        if (!IsLoopbackHost(http.Request.Headers.Host, port))
        {
            return BackendService.Write(http, StatusCodes.Status400BadRequest, new Reply(Reply.Invalid, "Unknown host."));
        }

        var origin = http.Request.Headers.Origin;
        if (!StringValues.IsNullOrEmpty(origin) && !IsOwnOrigin(origin, port))
        {
            return BackendService.Write(http, StatusCodes.Status403Forbidden, new Reply(Reply.Invalid, "Requests from web pages are refused."));
        }

        return next();
    }

    /// <summary>True for exactly one "name:port" value whose name is a loopback name and whose port is <paramref name="port"/>.</summary>
    internal static bool IsLoopbackHost(StringValues host, int port)
    {
        if (host.Count != 1 || host[0] is not { } value)
        {
            return false;
        }

        string suffix = ":" + port.ToString(CultureInfo.InvariantCulture);
        foreach (var name in LoopbackNames)
        {
            if (value.Length == name.Length + suffix.Length
                && value.StartsWith(name, StringComparison.OrdinalIgnoreCase)
                && value.EndsWith(suffix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsOwnOrigin(StringValues origin, int port)
    {
        if (origin.Count != 1 || origin[0] is not { } value || !value.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return IsLoopbackHost(value["http://".Length..], port);
    }
}
