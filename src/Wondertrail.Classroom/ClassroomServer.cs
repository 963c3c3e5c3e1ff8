/*
 * Assembles a classroom web server. BuildAsync checks the options, opens the store, registers the
 * shared services, lays out the request pipeline and maps the endpoints; the app it returns is not
 * yet started. OpenStoreAsync also works alone, and its caller then has to dispose of the store,
 * whereas under BuildAsync the store closes when the app has stopped. The pipeline order matters:
 * forwarded headers come first, then the layer that catches faults and records figures, then the
 * status pages, then the endpoints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Data.Sqlite;
using Npgsql;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Endpoints;
using Wondertrail.Classroom.Monitoring;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom;

/// <summary>Builds and runs one classroom server instance.</summary>
internal static class ClassroomServer
{
    /// <summary>Seconds a client is asked to wait while the database is unreachable.</summary>
    private const int UnavailableRetrySeconds = 5;

    /// <summary>Opens the store the options name (PostgreSQL when a connection string is set, else the SQLite file).</summary>
    public static async Task<IClassroomStore> OpenStoreAsync(ClassroomOptions options, CancellationToken cancel = default)
    {
        IClassroomStore store;
        if (!string.IsNullOrEmpty(options.PostgresConnectionString))
        {
            store = new PostgresClassroomStore(options.PostgresConnectionString);
        }
        else
        {
            // The overload with a Unix mode is not supported on Windows, hence two branches.
            // Elsewhere a newly made folder is open to its owner only, while an existing folder
            // keeps the mode it has.
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(options.DataFolder);
            }
            else
            {
                Directory.CreateDirectory(options.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            store = new SqliteClassroomStore(options.SqliteFile);
        }

        try
        {
            await store.InitializeAsync(cancel);
        }
        catch
        {
            // The caller gets no store when initialization fails or is cancelled, so it has to be
            // released here before the fault goes on.
            await store.DisposeAsync();
            throw;
        }

        return store;
    }

    public static async Task<WebApplication> BuildAsync(ClassroomOptions options, string[]? args = null)
    {
        // Comes before anything is opened, so a refused setting creates no folder and no database.
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args ?? [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        if (options.ExtraLogger is not null)
        {
            builder.Logging.AddProvider(options.ExtraLogger);
        }

        // Quiets only the framework's categories; the server's own log lines are not held to this
        // level.
        builder.Logging.AddFilter("Microsoft", options.FrameworkLogLevel);
        builder.Logging.AddFilter("System", options.FrameworkLogLevel);

        // Loaded before the store opens, so a bad certificate stops the start with no database
        // connection to release.
        var certificate = LoadCertificate(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // This limit holds for the whole server, so changing the document rule changes it for
            // the other routes as well.
            kestrel.Limits.MaxRequestBodySize = DocumentRules.MaxRequestBytes;
            kestrel.Listen(options.ListenAddress, options.Port, listen =>
            {
                if (certificate is not null)
                {
                    listen.UseHttps(certificate);
                }
            });
        });

        var store = await OpenStoreAsync(options);
        var key = options.TokenKey ?? TokenService.LoadOrCreateKey(options.TokenKeyFile ?? Path.Combine(options.DataFolder, "token.key"));
        var figures = new ServerFigures(TimeProvider.System);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(figures);
        builder.Services.AddSingleton(new TokenService(key, options.Clock, options.TokenLifetime));
        builder.Services.AddSingleton(new SignInThrottle(store, options.SignInLimits, options.Clock));
        builder.Services.AddSingleton<AccountAccess>();
        // SqlStore throws for a store that is not SQL-based, which makes that mistake show at
        // start-up and not at the first dashboard request.
        builder.Services.AddSingleton(new DashboardQueries(SqlStore(store)));
        builder.Services.AddSingleton<DashboardContext>();

        var app = builder.Build();
        // The container does not dispose of instances handed to it ready-made, so the store is
        // closed here, after the server has stopped. The callback is synchronous, so it must wait
        // for the asynchronous disposal to finish.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        if (options.TrustedProxies.Count > 0)
        {
            // A limit of 1 takes only the rightmost entry, the one added by the nearest proxy: "A,
            // B" gives B as the client.
            var forwarding = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = 1 };
            // The defaults already trust loopback; clearing both lists leaves just the proxies
            // from the options.
            forwarding.KnownIPNetworks.Clear();
            forwarding.KnownProxies.Clear();
            options.TrustedProxies.ForEach(forwarding.KnownProxies.Add);
            app.UseForwardedHeaders(forwarding);
        }

        var faults = new FaultLog(app.Logger, options.Clock);
        app.Use(async (context, next) =>
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // Reached only while the answer can still be replaced; once the response has
                // started or the client has gone, the filter lets the exception pass.
                // IsDatabaseUnreachable also follows inner exceptions, so a TimeoutException
                // wrapped in another still gives 503.
                var unavailable = IsDatabaseUnreachable(e);
                faults.Report(e, unavailable);
                // Drops status, headers and body that an endpoint set before it failed, so they do
                // not mix with the error answer.
                context.Response.Clear();
                if (unavailable)
                {
                    context.Response.Headers.RetryAfter = UnavailableRetrySeconds.ToString(CultureInfo.InvariantCulture);
                    await WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.Unavailable, "the database cannot be reached; try again shortly");
                }
                else
                {
                    await WriteErrorAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.ServerFault, "the server failed; the fault is logged");
                }
            }
            finally
            {
                // Runs after the catch block, so a handled fault is counted with its 500 or 503
                // and the time includes writing the answer.
                figures.Record(context.Response.StatusCode, Stopwatch.GetElapsedTime(start));
            }
        });

        // every error answer carries its {code, message}, also those the framework gives (no route, wrong method).
        app.UseStatusCodePages(async pages =>
        {
            // The framework calls this only for a status from 400 to 599 whose response has no
            // body yet, so errors that endpoints wrote themselves stay as they are.
            var response = pages.HttpContext.Response;
            // The named statuses are tried before the ranges: 502 falls to ServerFault and 415 to
            // InvalidRequest. The status itself is kept.
            var (code, message) = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => (ErrorCodes.NotFound, "no such route"),
                StatusCodes.Status405MethodNotAllowed => (ErrorCodes.MethodNotAllowed, "this route does not take that method"),
                StatusCodes.Status413PayloadTooLarge => (ErrorCodes.TooLarge, "request too large"),
                >= 500 => (ErrorCodes.ServerFault, "the server failed"),
                _ => (ErrorCodes.InvalidRequest, "the request cannot be served"),
            };
            await WriteErrorAsync(pages.HttpContext, response.StatusCode, code, message);
        });

        SignInEndpoints.Map(app);
        DocumentEndpoints.Map(app);
        CrashReportEndpoints.Map(app);
        HealthEndpoint.Map(app);
        TeacherPage.Map(app);
        DashboardEndpoints.Map(app);
        return app;
    }

    /// <summary>The base address a started server listens on (with the real port when 0 was asked for).</summary>
    public static Uri BaseAddress(WebApplication app)
    {
        // Call this after the app has started, since Kestrel fills in the chosen port only then.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        // BuildAsync sets up a single listener, so the first address is the one wanted.
        return new Uri(addresses.First());
    }

    private static SqlClassroomStore SqlStore(IClassroomStore store) =>
        store as SqlClassroomStore ?? throw new InvalidOperationException("the dashboard reads an SQL store");

    /// <summary>Whether a fault means the database is down or out of reach rather than a fault of this server.</summary>
    public static bool IsDatabaseUnreachable(Exception fault) => fault switch
    {
        NpgsqlException { IsTransient: true } => true,
        PostgresException { SqlState: var state } => state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("57P", StringComparison.Ordinal) || state == "53300",
        NpgsqlException { InnerException: System.Net.Sockets.SocketException or TimeoutException or IOException } => true,
        SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 or 14 } => true,
        TimeoutException => true,
        _ => fault.InnerException is { } inner && IsDatabaseUnreachable(inner),
    };

    private static Task WriteErrorAsync(HttpContext context, int status, int code, string message)
    {
        // Has to precede the body: writing starts the response, and the status is fixed from then
        // on.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorResponse(code, message), ClassroomJson.Options);
    }

    private static X509Certificate2? LoadCertificate(ClassroomOptions options)
    {
        if (string.IsNullOrEmpty(options.CertificatePath))
        {
            // Null makes the listener in BuildAsync serve plain HTTP.
            return null;
        }

        if (!string.IsNullOrEmpty(options.CertificateKeyPath))
        {
            return X509Certificate2.CreateFromPemFile(options.CertificatePath, options.CertificateKeyPath);
        }

        // Without a separate key file the path is read as PKCS#12, which carries its own key; a
        // PEM certificate therefore needs CertificateKeyPath set.
        return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
    }
}
