/*
 * Serves HTTP from a background task that starts with the constructor and ends with Dispose. The
 * constructor binds a port first, so Root is usable as soon as it returns. Requests are handled
 * one at a time: the next is accepted only when the handler's answer to the current one has been
 * sent or has failed to send.
 */
using System;
using System.Net;
using System.Threading.Tasks;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// An HTTP server on a free loopback port for the program's requests: every request is answered with status 200 and
/// the bytes the handler gives for it, with their length announced.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerRequest, Task<byte[]>> answer;
    private readonly Task loop;

    public LoopbackHttp(Func<HttpListenerRequest, Task<byte[]>> answer)
    {
        this.answer = answer;
        // Tries random ports until one binds; failures of attempts 0 to 19 are swallowed, and that
        // of attempt 20 reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = 20000 + Random.Shared.Next(20000);
            Root = "http://127.0.0.1:" + port;
            // Drops the prefix of a failed attempt, so that only the current port is registered.
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Root + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }

        loop = Task.Run(Serve);
    }

    /// <summary>
    /// Has no trailing slash, unlike the listener's prefix, so a path added to it starts with one.
    /// </summary>
    public string Root { get; private set; } = string.Empty;

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which is how Serve gets to return; the
        // wait below is therefore only for an answer in progress, and is limited to five seconds.
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            try
            {
                byte[] bytes = await answer(context.Request).ConfigureAwait(false);
                context.Response.StatusCode = 200;
                // Must be set before the first write to the body, since the headers go out with
                // it.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or System.IO.IOException)
            {
                // The program went away in the middle of the answer.
            }
        }
    }
}
