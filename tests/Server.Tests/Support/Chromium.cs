using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// The distribution's headless Chromium (packages chromium and chromium-driver), driven through WebDriver. Nothing is
/// downloaded: without the two programs the browser tests report as skipped, unless YUMLIRA_TEST_BROWSER=required
/// (set by .ci/run, which installs them), which makes that a failure.
/// </summary>
public static class Chromium
{
    private static readonly string[] Browsers = ["/usr/bin/chromium", "/usr/bin/chromium-browser"];
    private const string Driver = "/usr/bin/chromedriver";

    public static ChromeDriver Start()
    {
        var mode = Environment.GetEnvironmentVariable("YUMLIRA_TEST_BROWSER");
        Assert.SkipWhen(mode == "off", "YUMLIRA_TEST_BROWSER=off; browser tests skipped.");
        var browser = Browsers.FirstOrDefault(File.Exists);
        if (browser is null || !File.Exists(Driver))
        {
            var reason = "Chromium or its driver not found (apt-get install chromium chromium-driver); browser tests skipped.";
            if (mode == "required") throw new InvalidOperationException(reason);
            Assert.Skip(reason);
        }
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = browser };
        // --no-sandbox: CI runs as root, where Chromium's sandbox cannot start.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,1400",
            "--user-data-dir=" + Directory.CreateTempSubdirectory("yumlira-chromium-").FullName);
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(5);
        return driver;
    }

    /// <summary>
    /// Clicks what submits a form or follows a link and waits until the browser has left the page it
    /// was on: a click can return before the next page starts loading, and the old page may carry the
    /// same ids (a ledger page replaced by its filtered self).
    /// </summary>
    public static void ClickToNewPage(IWebDriver driver, By what)
    {
        var page = driver.FindElement(By.TagName("html"));
        driver.FindElement(what).Click();
        var end = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < end)
        {
            try { _ = page.Enabled; }
            catch (StaleElementReferenceException) { return; }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the page did not change after clicking " + what);
    }

    /// <summary>With YUMLIRA_ADMIN_SHOTS set to a folder, keeps a PNG of the page for a person to look at.</summary>
    public static void Keep(IWebDriver driver, string name)
    {
        var folder = Environment.GetEnvironmentVariable("YUMLIRA_ADMIN_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        ((ITakesScreenshot)driver).GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
    }
}
