/*
 * Loads the sign-in page and a teacher's pages in Chromium, runs the axe rules on each and
 * measures whether it overflows at tablet width. The local function Check returns one line per
 * problem, prefixed with the path, and the test gathers these so that one failure lists the
 * problems of all the pages.
 */
using Deque.AxeCore.Commons;
using OpenQA.Selenium;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>Every dashboard page passes the WCAG 2.1 A and AA rules a browser can check, and fits a tablet's width.</summary>
public sealed class DashboardAccessibilityTests
{
    [Theory]
    [BrowserData(Backend.Sqlite)]
    public async Task Pages_PassTheAccessibilityRulesAndFitATablet(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var f = await ClassFixture.SeedAsync(server);
        using var browser = Browser.Start();
        var axe = new BundledAxeScriptProvider().GetScript();
        var js = (IJavaScriptExecutor)browser.Driver;

        browser.Open(server.Address, "/dashboard/signin");
        // The sign-in page is checked before there is a session; the paths in the loop need the
        // teacher's cookie.
        var problems = new List<string>(Check("/dashboard/signin"));
        browser.SignIn(server.Address, "rowe@school.test", ClassFixture.Password);
        foreach (var path in new[] { "/dashboard", "/dashboard/grid?lab=optics", "/dashboard/items", $"/dashboard/students/{f.Ada}", "/dashboard/manage" })
        {
            browser.Open(server.Address, path);
            problems.AddRange(Check(path));
        }

        Assert.Empty(problems);

        IEnumerable<string> Check(string path)
        {
            // A page load discards injected scripts, so axe goes in again for each page.
            js.ExecuteScript(axe);
            var found = (string?)js.ExecuteAsyncScript("""
                const done = arguments[arguments.length - 1];
                axe.run(document, {runOnly: {type: "tag", values: ["wcag2a", "wcag2aa", "wcag21a", "wcag21aa"]}})
                  .then(r => done(r.violations.map(v => v.id + " at " + v.nodes.slice(0, 3).map(n => n.target.join(" ")).join(", ")).join("\n")));
                """);
            // No violations give an empty text, which the split drops; a null result becomes a
            // problem of its own, so a silent axe fails the test.
            var result = (found ?? "axe did not run").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(v => $"{path}: {v}").ToList();

            // a tablet held upright: the page itself does not scroll sideways (wide tables scroll inside their box)
            browser.Driver.Manage().Window.Size = new System.Drawing.Size(768, 1024);
            // Content 800 px wide in a 768 px viewport gives 32, and zero means it fits.
            var overflow = Convert.ToInt64(js.ExecuteScript("return document.documentElement.scrollWidth - document.documentElement.clientWidth"), System.Globalization.CultureInfo.InvariantCulture);
            // The desktop size is restored so that axe sees the next page at the same width.
            browser.Driver.Manage().Window.Size = new System.Drawing.Size(1280, 900);
            if (overflow > 0)
            {
                result.Add($"{path}: {overflow} px wider than a tablet");
            }

            return result;
        }
    }
}
