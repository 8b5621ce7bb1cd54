using System;
using System.Net.Http;
using System.Threading;

namespace NimboEngine;

/// <summary>
/// The one HTTP client of the engine. Connections are pooled per host, so every download and request shares it;
/// each caller limits its own time with a cancellation, so the client itself never gives up.
/// </summary>
internal static class HttpTransport
{
    internal static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Only absolute http and https addresses go out; anything else is the caller's error.</summary>
    internal static bool TryParse(string url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            address = parsed;
            return true;
        }

        address = null!;
        return false;
    }
}
