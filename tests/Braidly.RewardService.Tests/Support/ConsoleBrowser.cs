using Microsoft.Playwright;

namespace Braidly.RewardService.Tests.Support;

/// <summary>
/// Chromium from the system's packages ("/usr/bin/chromium", installed by test.sh) driven by Playwright; Playwright's
/// own browser download is never used. Tests skip with the reason when the browser is missing.
/// </summary>
public sealed class ConsoleBrowser : IAsyncDisposable
{
    public const string Executable = "/usr/bin/chromium";
    public const string SkipReason = "the console's browser tests need Chromium at /usr/bin/chromium (test.sh installs it as root)";

    private readonly IPlaywright _playwright;
    private readonly IBrowser _browser;

    private ConsoleBrowser(IPlaywright playwright, IBrowser browser, IPage page)
    {
        _playwright = playwright;
        _browser = browser;
        Page = page;
    }

    public IPage Page { get; }

    public static async Task<ConsoleBrowser> OpenAsync(string baseUrl)
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Executable,
            Headless = true,
            // Chromium's sandbox refuses to run as root; a normal user keeps it.
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { BaseURL = baseUrl, ViewportSize = new ViewportSize { Width = 1100, Height = 760 } });
        return new ConsoleBrowser(playwright, browser, await context.NewPageAsync());
    }

    /// <summary>Keeps a picture of the page for a person to look at (outside the repository).</summary>
    public async Task ScreenshotAsync(string name)
    {
        string folder = Path.Combine(Path.GetTempPath(), "braidly-console-screens");
        Directory.CreateDirectory(folder);
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name + ".png"), FullPage = true });
    }

    public async ValueTask DisposeAsync()
    {
        await _browser.CloseAsync();
        _playwright.Dispose();
    }
}

/// <summary>A browser test, skipped with the reason without the system's Chromium.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!File.Exists(ConsoleBrowser.Executable))
            Skip = ConsoleBrowser.SkipReason;
    }
}
