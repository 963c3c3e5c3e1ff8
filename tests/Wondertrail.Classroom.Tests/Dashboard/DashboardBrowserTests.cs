using System.Net;
using OpenQA.Selenium;
using OpenQA.Selenium.Interactions;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>A teacher works through the dashboard in a real Chromium, on each back-end.</summary>
public sealed class DashboardBrowserTests
{
    [Theory]
    [BrowserData(Backend.Sqlite)]
    [BrowserData(Backend.Postgres)]
    public async Task Teacher_SeesTheClassChecksTheNumbersExportsResetsAndRemoves(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var f = await ClassFixture.SeedAsync(server);
        using var browser = Browser.Start();
        browser.SignIn(server.Address, "rowe@school.test", ClassFixture.Password);

        // class view: the roster by name, numbers per student, who has not started
        Assert.Equal(
            ["Ada Lovelace S1 2 50% 1", "Bo Diddley S2 1 0% 1", "Cy Twombly S3 0 – 0", "Dee Dee S4 1 0% 0"],
            browser.FindAll("#roster tbody tr").Select(r => string.Join(' ', new[] { 0, 1, 5, 6, 7 }.Select(i => r.FindElements(By.CssSelector("th,td"))[i].Text))));
        Assert.Equal(["Cy Twombly (S3)"], browser.FindAll("ul.not-started li").Select(e => e.Text));
        Assert.Equal("1", browser.Find("#tile-not-started b").Text);

        // the grid: Bo's first try at the sky question was wrong; the wrong answer shows on focus and on hover
        browser.Find("nav a[href^='/dashboard/grid']").Click();
        var bo = browser.Until(d => d.FindElement(By.CssSelector($"#grid tr[data-student='{f.Bo}']")));
        var boSky = bo.FindElements(By.CssSelector("td.cell"))[0];
        Assert.Equal(("after-wrong", "1"), (boSky.GetDomAttribute("data-state"), boSky.GetDomAttribute("data-replays")));
        Assert.False(boSky.FindElement(By.CssSelector(".tip")).Displayed);
        ((IJavaScriptExecutor)browser.Driver).ExecuteScript("arguments[0].focus()", boSky);
        Assert.Contains("“It reflects the sea”", boSky.FindElement(By.CssSelector(".tip")).Text);
        new Actions(browser.Driver).MoveToElement(browser.Find($"#grid tr[data-student='{f.Ada}'] td.cell:nth-of-type(2)")).Perform();
        Assert.Contains("“Absorbs it”", browser.Find($"#grid tr[data-student='{f.Ada}'] td.cell:nth-of-type(2) .tip").Text);
        Assert.Equal("not-reached", browser.Find($"#grid tr[data-student='{f.Cy}'] td.cell").GetDomAttribute("data-state"));

        // item analysis: hardest first, with the wrong answers and their counts; its export says the same
        browser.Find("nav a[href^='/dashboard/items']").Click();
        var items = browser.Until(d => d.FindElements(By.CssSelector("#items tbody tr")));
        Assert.Equal(
            [$"{ClassFixture.Mirror} 1 0% (0) Absorbs it: 1", $"{ClassFixture.Sky} 3 33% (1) It reflects the sea: 1\nSpace is blue: 1"],
            items.Select(r => string.Join(' ', new[] { 1, 3, 4, 5 }.Select(i => r.FindElements(By.CssSelector("th,td"))[i].Text))));
        browser.Find("a[href^='/dashboard/export/items.csv']").Click();
        Assert.Equal(
            "\"lab\",\"question\",\"right answer\",\"students reached\",\"right at the first try\",\"first-try accuracy (%)\",\"wrong answers chosen first\"\r\n" +
            $"\"optics\",\"{ClassFixture.Mirror}\",\"Scattering\",\"1\",\"0\",\"0\",\"Absorbs it (1)\"\r\n" +
            $"\"optics\",\"{ClassFixture.Sky}\",\"Scattering\",\"3\",\"1\",\"33\",\"It reflects the sea (1); Space is blue (1)\"\r\n",
            browser.Downloaded("items.csv"));

        // Ada's page: every answer in the order given, first tries and the replay apart
        browser.Find("nav a[href^='/dashboard?'], nav a[href='/dashboard']").Click();
        browser.Until(d => d.FindElement(By.LinkText("Ada Lovelace"))).Click();
        var answers = browser.Until(d => d.FindElements(By.CssSelector("#answers tbody tr")));
        Assert.Equal(
            [$"{ClassFixture.Sky}|first try|", $"{ClassFixture.Mirror}|first try|Absorbs it", $"{ClassFixture.Mirror}|replay 1|"],
            answers.Select(r => $"{r.FindElements(By.CssSelector("td"))[3].Text}|{r.FindElement(By.CssSelector(".try")).Text}|{r.FindElement(By.CssSelector(".incorrect")).Text}"));

        // a new password, shown once, signs Ada in; the old one no longer does
        browser.Find("#reset").Click();
        var password = browser.Until(d => d.FindElement(By.CssSelector(".card .password"))).Text;
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", password)).StatusCode);
        Assert.Equal(ErrorCodes.WrongPassword, await SignInTests.CodeOf(await server.SignInAsync("ada@school.test", ClassFixture.Password)));

        // removing Bo removes his answers from every view and from the store
        browser.Open(server.Address, $"/dashboard/students/{f.Bo}");
        browser.Find("#remove-confirm").Click();
        browser.Find("#remove").Click();
        Assert.Contains("was removed with 2 answers", browser.Until(d => d.FindElement(By.CssSelector("#done"))).Text);
        browser.Open(server.Address, "/dashboard/items");
        Assert.Equal("2", browser.Find("#items tbody tr:nth-child(2) .reached").Text);
        Assert.DoesNotContain("It reflects the sea", browser.Find("#items").Text);
        Assert.DoesNotContain((await server.Store.ListDocumentsAsync("user", null, null, 100)), d => d.OwnerId == f.Bo);

        // another class's teacher is refused Ada's page
        browser.Find("header form button").Click();
        browser.SignIn(server.Address, "okafor@school.test", ClassFixture.Password);
        browser.Open(server.Address, $"/dashboard/students/{f.Ada}");
        Assert.Equal("This student is not in one of your classes.", browser.Find("#problem").Text);
        Assert.DoesNotContain("Ada", browser.Find("main").Text);
    }
}
