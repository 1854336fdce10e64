/*
 * Runs a small web server whose database and authentication routes hand each request to a delegate
 * the test can replace. StartAsync builds the app, maps the routes, binds a port and returns the
 * fake with its Address. The routes look the delegate up per request, so a replacement made
 * mid-test applies from the next call. DisposeAsync stops the server.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vell.Services.Tests;

/// <summary>A broken stand-in of the services on a loopback port: each route answers what the test sets.</summary>
public sealed class FakeCloud : IAsyncDisposable
{
    readonly WebApplication app;

    FakeCloud(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Answer of every database read.</summary>
    public Func<HttpContext, Task> Read { get; set; } = c => c.Response.WriteAsync("null");

    /// <summary>Answer of every database write.</summary>
    public Func<HttpContext, Task> Write { get; set; } = c =>
    {
        c.Response.StatusCode = 204;
        return Task.CompletedTask;
    };

    /// <summary>Answer of the authentication calls.</summary>
    public Func<HttpContext, Task> Auth { get; set; } = Good;

    static Task Good(HttpContext c) => c.Response.WriteAsync("""{"userId":"FakeUser1","idToken":"fake.token","email":"fake@example.com","providers":["google.com"],"refreshToken":"fake-refresh","expiresIn":3600}""");

    public static async Task<FakeCloud> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the address is known only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The handlers capture this variable, not its value: it is filled in below, once the
        // server has bound, and no client knows the port before then.
        FakeCloud? fake = null;
        app.MapGet("/v1/db/{**path}", (HttpContext c) => fake!.Read(c));
        app.MapPut("/v1/db/{**path}", (HttpContext c) => fake!.Write(c));
        app.MapPost("/v1/auth/{kind}", (HttpContext c) => fake!.Auth(c));
        app.MapGet("/v1/health", (HttpContext c) => c.Response.WriteAsync("""{"status":"busy"}"""));
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The trailing slash makes relative paths such as v1/health resolve below the root.
        fake = new FakeCloud(app, new Uri(bound + "/"));
        return fake;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
