using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Endpoints;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom;

/// <summary>Builds and runs one classroom server instance.</summary>
internal static class ClassroomServer
{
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
            Directory.CreateDirectory(options.DataFolder);
            store = new SqliteClassroomStore(options.SqliteFile);
        }

        await store.InitializeAsync(cancel);
        await new DashboardQueries(SqlStore(store)).InitializeAsync(cancel);
        return store;
    }

    public static async Task<WebApplication> BuildAsync(ClassroomOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args ?? [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddFilter("Microsoft", options.FrameworkLogLevel);
        builder.Logging.AddFilter("System", options.FrameworkLogLevel);

        var certificate = LoadCertificate(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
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
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new TokenService(key, options.Clock, options.TokenLifetime));
        builder.Services.AddSingleton(new SignInThrottle(options.SignInLimits, options.Clock));
        builder.Services.AddSingleton<AccountAccess>();
        builder.Services.AddSingleton(new DashboardQueries(SqlStore(store)));
        builder.Services.AddSingleton<DashboardContext>();

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        SignInEndpoints.Map(app);
        DocumentEndpoints.Map(app);
        CrashReportEndpoints.Map(app);
        TeacherPage.Map(app);
        DashboardEndpoints.Map(app);
        return app;
    }

    /// <summary>The base address a started server listens on (with the real port when 0 was asked for).</summary>
    public static Uri BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First());
    }

    private static SqlClassroomStore SqlStore(IClassroomStore store) =>
        store as SqlClassroomStore ?? throw new InvalidOperationException("the dashboard reads an SQL store");

    private static X509Certificate2? LoadCertificate(ClassroomOptions options)
    {
        if (string.IsNullOrEmpty(options.CertificatePath))
        {
            return null;
        }

        if (!string.IsNullOrEmpty(options.CertificateKeyPath))
        {
            return X509Certificate2.CreateFromPemFile(options.CertificatePath, options.CertificateKeyPath);
        }

        return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
    }
}
