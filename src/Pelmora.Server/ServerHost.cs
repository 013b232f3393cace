using Microsoft.Extensions.Options;

namespace Pelmora.Server;

/// <summary>
/// Builds the backend service: configuration ("Server" section; Server__ClientId and Server__ClientSecret
/// override it), the SQLite store under --data-dir, loopback binding unless --urls says otherwise, the request
/// guard in front of every endpoint, and refusals answered as the error record.
/// </summary>
public static class ServerHost
{
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits beside the binary; the working directory may be anywhere.
            ContentRootPath = AppContext.BaseDirectory,
        });

        var options = builder.Configuration.GetSection("Server").Get<ServerOptions>() ?? new ServerOptions();
        var urls = builder.Configuration["urls"];
        if (string.IsNullOrEmpty(urls)) urls = builder.Configuration["ASPNETCORE_URLS"];
        if (string.IsNullOrEmpty(urls))
        {
            urls = options.DefaultUrl;
            builder.WebHost.UseUrls(urls);
        }

        // The service is reachable from elsewhere only when the operator says so in as many words.
        if (!options.AllowNonLoopback && !ServerCommandLine.AllLoopback(urls, out var offending))
            throw new StartupException($"\"{offending}\" is not a loopback address; set Server:AllowNonLoopback=true to listen on other interfaces");

        var dataDir = builder.Configuration["data-dir"];
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = DefaultDataDir();

        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes);
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBodyBytes);
            f.MultipartBodyLengthLimit = options.MaxRequestBodyBytes;
        });
        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection("Server"));
        ServerStore store;
        try
        {
            store = new ServerStore(Path.GetFullPath(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            throw new StartupException($"cannot use the data folder \"{dataDir}\": {e.Message}", e);
        }

        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<RequestGuard>();
        configure?.Invoke(builder);

        var app = builder.Build();
        var log = app.Logger;
        if (string.IsNullOrEmpty(options.ClientId) || string.IsNullOrEmpty(options.ClientSecret))
            log.LogWarning("Server:ClientId / Server:ClientSecret are not set; every device login will be refused");

        app.Use(async (ctx, next) =>
        {
            try
            {
                await next();
            }
            catch (ApiException e)
            {
                log.LogInformation("refused {Method} {Path}: {Code} {Message}", ctx.Request.Method, Masking.Path(ctx.Request.Path.Value ?? ""), e.Errcode, e.Message);
                if (!ctx.Response.HasStarted) await ErrorRecord.WriteAsync(ctx, e.Status, e.Errcode, e.Message, e.Trace);
            }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
            {
                // Kestrel says what was wrong: 413 for a body over the limit, 400 for the rest.
                var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400;
                if (!ctx.Response.HasStarted)
                    await ErrorRecord.WriteAsync(ctx, status, ErrorCodes.BadParameter, status == 413 ? "request body too large" : "malformed request", "");
            }
            catch (InvalidDataException)
            {
                if (!ctx.Response.HasStarted) await ErrorRecord.WriteAsync(ctx, 400, ErrorCodes.BadParameter, "malformed request", "");
            }
            catch (Exception e)
            {
                log.LogError(e, "failed {Method} {Path}", ctx.Request.Method, Masking.Path(ctx.Request.Path.Value ?? ""));
                if (!ctx.Response.HasStarted) await ErrorRecord.WriteAsync(ctx, 500, ErrorCodes.Internal, "internal error", "");
            }
        });

        app.Use(async (ctx, next) =>
        {
            // A declared length over the limit is refused before anything reads the body.
            if (ctx.Request.ContentLength > options.MaxRequestBodyBytes)
                throw new ApiException(413, ErrorCodes.BadParameter, "request body too large");
            await next();
        });

        // Routing runs first, so the guard reads from the chosen endpoint how to admit the request.
        app.UseRouting();
        app.Use(async (ctx, next) =>
        {
            if (!ReferenceEquals(ctx.GetEndpoint()?.Metadata.GetMetadata<RouteGuard>(), RouteGuard.Open))
                ctx.Items[Caller.ItemKey] = ctx.RequestServices.GetRequiredService<RequestGuard>().Verify(ctx);
            await next();
        });

        app.MapGet("/health", () => Results.Text("ok")).WithMetadata(RouteGuard.Open);
        AccountEndpoints.Map(app);
        GameEndpoints.Map(app);
        // "{*path}" rather than the default fallback, which leaves out paths that look like file names.
        app.MapFallback("{*path}", NoEndpoint).WithMetadata(RouteGuard.Open);
        return app;
    }

    private static IResult NoEndpoint(HttpContext ctx) =>
        throw new ApiException(404, ErrorCodes.NotFound, $"no endpoint {ctx.Request.Method} {Masking.Path(ctx.Request.Path.Value ?? "")}");

    /// <summary>The store of a built app (tests and tools look inside).</summary>
    public static ServerStore Store(this WebApplication app) => app.Services.GetRequiredService<ServerStore>();

    public static ServerOptions Options(this WebApplication app) => app.Services.GetRequiredService<IOptions<ServerOptions>>().Value;

    private static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, "Pelmora.Server");
    }
}
