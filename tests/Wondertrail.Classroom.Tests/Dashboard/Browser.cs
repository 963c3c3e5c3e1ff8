/*
 * Runs a headless Chromium for tests that need a real page. Start is the way to an instance and
 * refuses when Missing gives a reason. SignIn and Downloaded build on Open, Find and Until; Find
 * looks once without waiting, so after a click that loads a page a caller goes through Until
 * first. The owner must dispose the instance, which ends the browser and removes its download
 * folder.
 */
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>A headless Chromium driven through its WebDriver, with a download folder of its own.</summary>
public sealed class Browser : IDisposable
{
    private const string ChromiumPath = "/usr/bin/chromium";
    private const string DriverFolder = "/usr/bin";
    private const string DriverName = "chromedriver";

    private Browser(ChromeDriver driver, string downloads)
    {
        Driver = driver;
        Downloads = downloads;
    }

    /// <summary>Why no browser can run here, or null.</summary>
    public static string? Missing =>
        File.Exists(ChromiumPath) && File.Exists(Path.Combine(DriverFolder, DriverName))
            ? null
            : "chromium and chromedriver are not installed: run .ci/browser-deps.sh";

    public ChromeDriver Driver { get; }

    public string Downloads { get; }

    public static Browser Start()
    {
        if (Missing is { } missing)
        {
            throw new InvalidOperationException(missing);
        }

        // A fresh folder per start keeps Downloaded from picking up a file of the same name left
        // by another browser.
        var downloads = Directory.CreateTempSubdirectory("dashboard-downloads-").FullName;
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        // Shared memory goes to temporary files because /dev/shm is often too small in containers.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,900", "--lang=en");
        options.AddUserProfilePreference("download.default_directory", downloads);
        options.AddUserProfilePreference("download.prompt_for_download", false);
        var service = ChromeDriverService.CreateDefaultService(DriverFolder, DriverName);
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        return new Browser(new ChromeDriver(service, options, TimeSpan.FromSeconds(60)), downloads);
    }

    /// <summary>Waits (up to ten seconds) until the condition holds, and returns what it found.</summary>
    public T Until<T>(Func<IWebDriver, T> condition) => new WebDriverWait(Driver, TimeSpan.FromSeconds(10)).Until(condition);

    public IWebElement Find(string css) => Driver.FindElement(By.CssSelector(css));

    public IReadOnlyList<IWebElement> FindAll(string css) => Driver.FindElements(By.CssSelector(css));

    public void Open(Uri server, string path) => Driver.Navigate().GoToUrl(new Uri(server, path));

    /// <summary>Signs in through the page's form and waits for the class view.</summary>
    public void SignIn(Uri server, string email, string password)
    {
        Open(server, "/dashboard/signin");
        Find("#email").SendKeys(email);
        Find("#password").SendKeys(password);
        Find("#signin button").Click();
        // The count is tested because an empty collection is not null and would end the wait at
        // once.
        Until(d => d.FindElements(By.CssSelector("#roster")).Count > 0);
    }

    /// <summary>The text of a file the browser downloaded, once it is complete.</summary>
    public string Downloaded(string name)
    {
        var path = Path.Combine(Downloads, name);
        // Chromium writes an unfinished download beside its final name, such as
        // items.csv.crdownload, so the file must exist and that companion be gone before reading.
        Until(_ => File.Exists(path) && !File.Exists(path + ".crdownload"));
        return File.ReadAllText(path);
    }

    public void Dispose()
    {
        // The browser must stop first, since it can still be writing into the folder deleted
        // below.
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(Downloads, true);
        }
        catch (IOException)
        {
        }
    }
}
