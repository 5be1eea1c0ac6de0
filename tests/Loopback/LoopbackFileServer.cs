/*
 * Hosts scripted files for tests over HTTPS on the loopback address. A test gets a running server
 * from StartAsync, then scripts a path with Serve, Stall, DropMidBody or Hold, each of which
 * stores an Answer and returns the address to fetch. AnswerAsync runs for each request, looks the
 * path up and plays the stored answer. The test and the requests run at the same time and share
 * the answers and the request log, so both are concurrent collections. Disposing stops the server
 * before its certificates are released.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Loopback
{
    /// <summary>
    /// A file host (the character service's portraits and models, say) on 127.0.0.1 over HTTPS with its
    /// own throwaway CA. Each path answers as scripted: a body, a stall, or a body cut off half way;
    /// any other path is 404. Every requested path is recorded.
    /// </summary>
    public sealed class LoopbackFileServer : IAsyncDisposable
    {
        public const string HostName = "localhost";

        private readonly WebApplication _app;
        /// <summary>
        /// Keys are compared exactly, including case. Scripting a path again replaces its earlier
        /// answer.
        /// </summary>
        private readonly ConcurrentDictionary<string, Answer> _answers = new ConcurrentDictionary<string, Answer>(StringComparer.Ordinal);
        private readonly ConcurrentQueue<string> _requests = new ConcurrentQueue<string>();

        private LoopbackFileServer(WebApplication app, ThrowawayCa ca)
        {
            _app = app;
            Ca = ca;
        }

        private enum Kind
        {
            Body,
            Stall,
            Drop,
            Hold,
        }

        /// <summary>
        /// Only Hold supplies a Gate. That is why Release allows for null and the Hold branch of
        /// AnswerAsync does not.
        /// </summary>
        private sealed record Answer(Kind Kind, byte[] Body, string ContentType, TaskCompletionSource? Gate = null);

        public ThrowawayCa Ca { get; }

        /// <summary>
        /// Zero until StartAsync has read the port that was bound, so addresses are usable only
        /// from a started server.
        /// </summary>
        public int Port { get; private set; }

        /// <summary>Every requested path, in arrival order.</summary>
        public IReadOnlyList<string> Requests => _requests.ToArray();

        /// <summary>
        /// The path must start with a slash, since it is joined straight onto the port number.
        /// </summary>
        public string Url(string path) => "https://" + HostName + ":" + Port + path;

        /// <summary>Answers <paramref name="path"/> with 200 and the bytes.</summary>
        public string Serve(string path, byte[] body, string contentType = "application/octet-stream")
        {
            _answers[path] = new Answer(Kind.Body, body, contentType);
            return Url(path);
        }

        /// <summary>Sends the headers of <paramref name="path"/> and then nothing until the client gives up.</summary>
        public string Stall(string path)
        {
            _answers[path] = new Answer(Kind.Stall, Array.Empty<byte>(), "application/octet-stream");
            return Url(path);
        }

        /// <summary>Announces the whole body of <paramref name="path"/>, sends its first half and drops the connection.</summary>
        public string DropMidBody(string path, byte[] body)
        {
            _answers[path] = new Answer(Kind.Drop, body, "application/octet-stream");
            return Url(path);
        }

        /// <summary>
        /// Announces the whole body of <paramref name="path"/>, sends all of it but the last byte and
        /// holds that byte back until <see cref="Release"/> is called for the path.
        /// </summary>
        public string Hold(string path, byte[] body)
        {
            // The body needs at least one byte, as one is held back. The option keeps the rest of
            // the response from running inside the test's call to Release.
            _answers[path] = new Answer(Kind.Hold, body, "application/octet-stream", new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            return Url(path);
        }

        /// <summary>Sends the rest of a held body.</summary>
        public void Release(string path)
        {
            // An unknown path or one that isn't held is ignored, and a repeated call does nothing.
            // The gate stays open, so a release before the request arrives also counts.
            if (_answers.TryGetValue(path, out var answer)) answer.Gate?.TrySetResult();
        }

        public static async Task<LoopbackFileServer> StartAsync()
        {
            var ca = ThrowawayCa.Create(HostName);
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
            builder.Logging.ClearProviders();
            // Port 0 lets the system pick a free port, so servers can run side by side.
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(ca.ServerCertificate)));
            var app = builder.Build();
            var server = new LoopbackFileServer(app, ca);
            // This overload only registers the handler and returns; the server starts with
            // StartAsync below.
            app.Run(server.AnswerAsync);
            await app.StartAsync();
            // The real port is known only after the start, when the address list holds the bound
            // address in place of port 0.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            server.Port = new Uri(address).Port;
            return server;
        }

        private async Task AnswerAsync(HttpContext context)
        {
            // The path comes without its query string: a request for "/a.png?v=1" is looked up as
            // "/a.png".
            var path = context.Request.Path.Value ?? "/";
            // Recorded before the lookup, so requests that end in 404 are in the list too.
            _requests.Enqueue(path);
            if (!_answers.TryGetValue(path, out var answer))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                await context.Response.WriteAsync("no such file");
                return;
            }
            var token = context.RequestAborted;
            context.Response.ContentType = answer.ContentType;
            switch (answer.Kind)
            {
                case Kind.Body:
                    context.Response.ContentLength = answer.Body.Length;
                    await context.Response.Body.WriteAsync(answer.Body, token);
                    break;
                case Kind.Stall:
                    context.Response.ContentLength = 1024;
                    // Starting and flushing sends the headers on their own. The client sees a
                    // successful response that promises 1024 bytes and then waits for them.
                    await context.Response.StartAsync(token);
                    await context.Response.Body.FlushAsync(token);
                    try
                    {
                        // The wait ends only when the request is aborted, which cancels the token;
                        // that is the expected end, so the exception is swallowed.
                        await Task.Delay(Timeout.Infinite, token);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                    break;
                case Kind.Hold:
                    context.Response.ContentLength = answer.Body.Length;
                    // Of a ten-byte body, nine go out now. Without the flush they could sit in the
                    // server's buffer and the client would not see the progress.
                    await context.Response.Body.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length - 1), token);
                    await context.Response.Body.FlushAsync(token);
                    // Waiting with the token frees the handler if the client leaves before the
                    // release.
                    await answer.Gate!.Task.WaitAsync(token);
                    await context.Response.Body.WriteAsync(answer.Body.AsMemory(answer.Body.Length - 1), token);
                    break;
                case Kind.Drop:
                    context.Response.ContentLength = answer.Body.Length;
                    // The division rounds down: five bytes send two. The abort after the flush
                    // leaves the client short of the announced length, so it can tell the body is
                    // incomplete.
                    await context.Response.Body.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length / 2), token);
                    await context.Response.Body.FlushAsync(token);
                    context.Abort();
                    break;
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Stopping waits for running requests, and a stalled one may not end by itself, so the
            // wait is limited to two seconds and running out of time is accepted.
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await _app.StopAsync(stopping.Token);
            }
            catch (OperationCanceledException)
            {
            }
            await _app.DisposeAsync();
            Ca.Dispose();
        }
    }
}
