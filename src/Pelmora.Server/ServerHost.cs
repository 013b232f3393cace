using System.Data.Common;
using Microsoft.Extensions.Options;
using Pelmora.Server.Endpoints;

namespace Pelmora.Server;

/// <summary>
/// Builds the backend service: configuration ("Server" section; Server__ClientId and Server__ClientSecret
/// override it), the store (SQLite under --data-dir, or PostgreSQL), loopback binding unless --urls says
/// otherwise and the operator allows more, the request guard in front of every endpoint, and refusals answered
/// as the error record.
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

        var store = CreateStore(builder.Configuration);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes);
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBodyBytes);
            f.MultipartBodyLengthLimit = options.MaxRequestBodyBytes;
        });
        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection("Server"));
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<RequestGuard>();
        configure?.Invoke(builder);

        var app = builder.Build();
        var log = app.Logger;
        log.LogInformation("store: {Store}", store.Describe());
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
                ctx.Items[Caller.ItemKey] = await ctx.RequestServices.GetRequiredService<RequestGuard>().VerifyAsync(ctx);
            await next();
        });

        app.MapGet("/health", () => Results.Text("ok")).WithMetadata(RouteGuard.Open);
        AccountEndpoints.Map(app);
        ArchiveEndpoints.Map(app);
        DesignerEndpoints.Map(app);
        GiftEndpoints.Map(app);
        FriendEndpoints.Map(app);
        // "{*path}" rather than the default fallback, which leaves out paths that look like file names.
        app.MapFallback("{*path}", NoEndpoint).WithMetadata(RouteGuard.Open);
        return app;
    }

    private static IResult NoEndpoint(HttpContext ctx) =>
        throw new ApiException(404, ErrorCodes.NotFound, $"no endpoint {ctx.Request.Method} {Masking.Path(ctx.Request.Path.Value ?? "")}");

    /// <summary>The store of a built app (tests and tools look inside).</summary>
    public static ServerStore Store(this WebApplication app) => app.Services.GetRequiredService<ServerStore>();

    public static ServerOptions Options(this WebApplication app) => app.Services.GetRequiredService<IOptions<ServerOptions>>().Value;

    /// <summary>
    /// The store `Server:Database` names ("sqlite", the default, or "postgres"), at `ConnectionStrings:Pelmora`
    /// (for SQLite also a file in --data-dir), brought to the newest schema before the first request.
    /// </summary>
    private static ServerStore CreateStore(IConfiguration config)
    {
        var kind = (config["Server:Database"] ?? "sqlite").Trim().ToLowerInvariant();
        var connection = config.GetConnectionString("Pelmora");
        ServerStore store;
        try
        {
            store = kind switch
            {
                "sqlite" => new SqliteServerStore(Path.GetFullPath(string.IsNullOrWhiteSpace(config["data-dir"]) ? DefaultDataDir() : config["data-dir"]!),
                    string.IsNullOrWhiteSpace(connection) ? null : connection),
                "postgres" => new PostgresServerStore(string.IsNullOrWhiteSpace(connection)
                    ? throw new StartupException("Server:Database is postgres but ConnectionStrings:Pelmora is not set")
                    : connection),
                _ => throw new StartupException($"Server:Database must be sqlite or postgres, not \"{kind}\""),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DbException)
        {
            throw new StartupException(kind == "sqlite" && string.IsNullOrWhiteSpace(connection)
                ? $"cannot use the data folder \"{config["data-dir"]}\": {e.Message}"
                : $"cannot open the {kind} database: {e.Message}", e);
        }

        try
        {
            store.Migrate();
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            throw new StartupException($"cannot bring the {store.Describe()} database to the current schema: {e.Message}", e);
        }

        return store;
    }

    private static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, "Pelmora.Server");
    }
}
