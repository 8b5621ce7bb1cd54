using System;
using System.Net;
using System.Net.Http;

namespace Valtoro.Update;

/// <summary>The HTTP client that every update request shares.</summary>
internal static class UpdateHttp
{
    /// <summary>The longest wait for one read of a response body.</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(300);

    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 50,
        AutomaticDecompression = DecompressionMethods.None,
        // The length and header requests stop reading early; draining the rest of a package to keep the connection
        // would fetch up to this much for nothing.
        MaxResponseDrainSize = 0,
    })
    {
        Timeout = TimeSpan.FromSeconds(100),
    };
}
