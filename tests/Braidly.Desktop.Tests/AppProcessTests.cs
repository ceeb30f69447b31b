namespace Braidly.Desktop.Tests;

/// <summary>A child that hangs fails its test in time and leaves nothing running; a chatty one cannot block on its output.</summary>
public class AppProcessTests
{
    [Fact]
    public void A_run_past_its_time_is_killed_with_its_children_and_fails_saying_so()
    {
        // The shell starts a child that would outlive it and says its process id before hanging.
        var started = DateTime.UtcNow;
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() =>
            AppProcess.Run("/bin/sh", new[] { "-c", "sleep 300 & echo child $!; wait" }, TimeSpan.FromSeconds(2)));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30), "the run was not cut short");
        Assert.Contains("did not end within 2 s and was killed", failure.Message);
        int child = int.Parse(System.Text.RegularExpressions.Regex.Match(failure.Message, @"child (\d+)").Groups[1].Value);
        for (int i = 0; i < 50 && Directory.Exists($"/proc/{child}"); i++) Thread.Sleep(100);
        Assert.False(Directory.Exists($"/proc/{child}") && !File.ReadAllText($"/proc/{child}/stat").Contains(" Z "), $"child {child} still runs");
    }

    [Fact]
    public void Much_output_on_both_streams_is_read_to_the_end()
    {
        // More than a pipe holds on each stream: a reader of one stream at a time would leave the child blocked on the other.
        var (code, output, errors) = AppProcess.Run("/bin/sh", new[] { "-c", "head -c 300000 /dev/zero | tr '\\0' o; head -c 300000 /dev/zero | tr '\\0' e >&2; exit 3" },
            TimeSpan.FromMinutes(1));
        Assert.Equal(3, code);
        Assert.Equal(300000, output.Length);
        Assert.Equal(300000, errors.Length);
    }
}
