using Braidly.RewardService.Hosting;

namespace Braidly.Desktop.Tests;

/// <summary>The game started headless against a reward service that cannot start, and twice against one that runs.</summary>
public class RewardServiceStartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "braidly-service-start-" + Guid.NewGuid().ToString("N"));

    public RewardServiceStartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }


    /// <summary>Runs the app headless; returns its exit code, its output and what it logged in this run.</summary>
    private static (int Code, string Output, string Log) RunHeadless(string data, params string[] args) => Run(false, data, args);

    /// <summary>Runs the app in a window under Xvfb, whose frames follow the wall clock (web replies come in time).</summary>
    private static (int Code, string Output, string Log) RunInWindow(string data, params string[] args) => Run(true, data, args);

    private static (int Code, string Output, string Log) Run(bool window, string data, string[] args)
    {
        var logFile = Path.Combine(data, "logs", "braidly.log");
        long logged = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
        var withData = new[] { "--data-dir", data }.Concat(args).ToArray();
        var (code, output) = window ? AppProcess.InWindow(TimeSpan.FromMinutes(2), withData) : AppProcess.Headless(TimeSpan.FromMinutes(2), withData);
        string log = "";
        if (File.Exists(logFile))
        {
            using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            f.Position = logged;
            log = new StreamReader(f).ReadToEnd();
        }
        return (code, output, log);
    }

    public static TheoryData<string, Action<string>> BrokenServiceFolders => new()
    {
        { "its folder is a file", data => File.WriteAllText(Path.Combine(data, "service"), "") },
        { "service.json is malformed", data => File.WriteAllText(Path.Combine(data, "service", "service.json"), "{\"appKey\": ") },
        { "reward-config.json holds a wrong type", data => File.WriteAllText(Path.Combine(data, "service", "reward-config.json"), "{\"packets\":{\"2\":{\"min\":\"many\"}}}") },
    };

    [Theory]
    [MemberData(nameof(BrokenServiceFolders))]
    public void A_reward_service_that_cannot_start_leaves_the_game_playing_with_the_reward_layer_off(string why, Action<string> breakIt)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "service"));
        if (why.StartsWith("its folder")) Directory.Delete(Path.Combine(data, "service"));
        breakIt(data);

        var (code, output, log) = RunHeadless(data, "--quit-after", "10");

        Assert.True(code == 0, why + ": " + output);
        Assert.Contains("reward service did not start", log);
        Assert.Contains("initGame", log); // the level came up
        // the host's toast, which logs what it shows, in a fresh player's language
        Assert.Contains("Rewards are off: the reward service could not start (see the log).", log);
        Assert.True(File.Exists(Path.Combine(data, "player.save")), why + ": the game did not save its record");
    }

    [WindowFact]
    public void A_second_launch_against_a_running_service_logs_in_to_the_account_the_first_one_made()
    {
        // The operator runs the service on the game's data folder, so both read one "service.json".
        var data = Path.Combine(dir, "data");
        var service = RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = data }).GetAwaiter().GetResult();
        try
        {
            var first = RunInWindow(data, "--service-url", service.BaseUrl, "--quit-after", "5", "--width", "360", "--height", "640");
            Assert.True(first.Code == 0, first.Output);
            Assert.Contains("开启红包功能", first.Log); // the game-web login switched the red packets on
            var second = RunInWindow(data, "--service-url", service.BaseUrl, "--quit-after", "5", "--width", "360", "--height", "640");
            Assert.True(second.Code == 0, second.Output);
            Assert.DoesNotContain("开启红包功能失败", second.Log);
            Assert.Contains("开启红包功能", second.Log);
        }
        finally
        {
            service.StopAsync().GetAwaiter().GetResult();
        }
    }
}
