using System.Reflection;
using Xunit.Sdk;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>
/// Runs a browser test on one back-end when Debian's chromium and chromedriver are installed (.ci/browser-deps.sh)
/// and, for PostgreSQL, WONDERTRAIL_TEST_PG is set; skipped otherwise, except under CI, where it fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BrowserDataAttribute : DataAttribute
{
    private readonly Backend backend;

    public BrowserDataAttribute(Backend backend)
    {
        this.backend = backend;
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            return;
        }

        if (Browser.Missing is { } missing)
        {
            Skip = missing;
        }
        else if (backend == Backend.Postgres && PostgresDataAttribute.PostgresConnection is null)
        {
            Skip = "WONDERTRAIL_TEST_PG is not set";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[backend]];
}
