/*
 * Forces a crash in the real executable through an environment variable, then starts it twice more
 * on the same data folder. The first run must exit with 3 and leave one report file whose path is
 * also printed to standard error. The later runs show that the notice appears once and is then
 * used up.
 */
namespace Gorvale.Tests.Desktop;

public class CrashReportTests
{
    [Fact]
    public void A_crash_leaves_a_report_in_the_data_folder_exits_non_zero_and_the_next_start_mentions_it_once()
    {
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var crash = new Dictionary<string, string> { ["GORVALE_FORCE_CRASH"] = "1" };

        var (exit, _, err) = GameProcess.Run(crash, "--headless", "--scene", "Playground", "--frames", "5", "--data-dir", data);
        Assert.Equal(3, exit);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crashes"), "crash-*.txt"));
        Assert.Contains(report, err);
        var text = File.ReadAllText(report);
        Assert.Contains("version: " + Gorvale.Menus.AppVersion.Text, text);
        Assert.Contains("system:  ", text);
        Assert.Contains("InvalidOperationException: A crash forced by GORVALE_FORCE_CRASH=1", text);
        // The log's last lines, up to the moment of the crash.
        Assert.Contains("Gorvale " + Gorvale.Menus.AppVersion.Text + " starting", text);

        // Runs without the crash variable but on the same data folder, which is how it learns of
        // the earlier crash.
        string Start()
        {
            var (code, output, error) = GameProcess.Run(null, "--headless", "--scene", "Playground", "--frames", "5", "--data-dir", data);
            Assert.True(code == 0, error);
            return output;
        }
        // The order matters: this start uses up the notice, so the next one must be silent.
        Assert.Contains("The last run crashed; its report is " + report, Start());
        Assert.DoesNotContain("The last run crashed", Start());
    }
}
