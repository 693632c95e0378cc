/*
 * Checks when analytics events reach the local file and how the player's consent is asked for and
 * stored. The first two tests drive an Analytics object over a LocalAnalyticsService in a fresh
 * temporary folder, then read the file back after the service is disposed. The last one runs the
 * real menu twice over one SettingsStore, which carries the answer from the first run to the
 * second.
 */
using Gorvale.Saves;
using System.Text.Json;
using Gorvale.Analytics;
using Gorvale.Engine.Platform;
using Gorvale.Menus;
using Gorvale.Tests.Core;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Menus;

public class AnalyticsTests
{
    private static string Folder() => Path.Combine(Path.GetTempPath(), "gorvale-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The file holds one JSON object per line. A missing file reads as an empty list, so a test
    /// for silence passes whether or not the file was created.
    /// </summary>
    private static List<JsonElement> Lines(string folder)
    {
        var file = Path.Combine(folder, LocalAnalyticsService.FileName);
        return File.Exists(file) ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();
    }

    [Fact]
    public void Nothing_is_written_before_a_yes_nor_after_a_no()
    {
        var folder = Folder();
        var settings = new SettingsStore();
        using (var service = new LocalAnalyticsService(folder, settings))
        {
            var analytics = new Gorvale.Analytics.Analytics { service = service };
            analytics._AEPauseToggle(true);
            // Without the flush, an empty file could just mean that the event was still waiting to
            // be written.
            service.Flush();
            Assert.False(service.HasConsentAnswer);
            Assert.Empty(Lines(folder));

            service.ProvideOptInConsent("pipl", true);
            analytics._AEPauseToggle(false);
            analytics._AERevisitBookOfPoo();
            analytics._AEViewBookOfPooPage(true, "nutJob");
            service.Flush();

            service.ProvideOptInConsent("pipl", false);
            service.OptOut();
            analytics._AEPauseToggle(true);
            service.Flush();
        }
        var lines = Lines(folder);
        Assert.Equal(new[] { "pauseToggle", "revisitBookOfPoo", "viewBookOfPooPage" }, lines.Select(l => l.GetProperty("event").GetString()).ToArray());
        // This pause event was sent with false, while the ones before the yes and after the no
        // carried true, so the value shows which of the three was kept.
        Assert.False(lines[0].GetProperty("parameters").GetProperty("paused").GetBoolean());
        Assert.Empty(lines[1].GetProperty("parameters").EnumerateObject());
        Assert.True(lines[2].GetProperty("parameters").GetProperty("locked").GetBoolean());
        // The fallback passed here is true, so false can only come from a stored answer and not
        // from a missing key.
        Assert.False(settings.GetBool(LocalAnalyticsService.ConsentKey, true));
    }

    [Theory]
    [InlineData(Gorvale.Core.Environment.development, false)]
    [InlineData(Gorvale.Core.Environment.beta, true)]
    [InlineData(Gorvale.Core.Environment.production, false)]
    public void Level_ratings_leave_the_game_only_in_beta(Gorvale.Core.Environment environment, bool written)
    {
        var folder = Folder();
        var settings = new SettingsStore();
        // Consent is stored before the service is made, which leaves the environment as the only
        // thing that differs between the cases.
        settings.SetBool(LocalAnalyticsService.ConsentKey, true);
        using (var service = new LocalAnalyticsService(folder, settings))
        {
            var analytics = new Gorvale.Analytics.Analytics { service = service, environment = environment };
            // The comma and quotes in the comment must survive being written as JSON and read
            // back.
            analytics._AEBLevelRating("Level 3", 4, "tricky, \"fun\"");
            service.Flush();
        }
        var lines = Lines(folder);
        Assert.Equal(written, lines.Count == 1);
        if (written) Assert.Equal("tricky, \"fun\"", lines[0].GetProperty("parameters").GetProperty("comment").GetString());
    }

    [Fact]
    public void The_menu_asks_once_and_the_answer_is_kept_in_the_settings()
    {
        var settings = new SettingsStore();
        using (var w = new FlowWorld(settings: settings))
        {
            // One question at a time: the diary question waits for the sign-in question to be answered.
            MainMenuUI? menu = null;
            bool together = false;
            w.Step(1f);
            var prompt = w.World.GetScene(Gorvale.Services.SignInPrompt.SceneName)!.RootObjects[0];
            Assert.False(w.World.FindObjectOfType<MainMenuUI>()!.PIPLOptInPanel!.ActiveSelf);
            prompt.Transform.Find("Panel/NotNow")!.GameObject.GetComponent<Gorvale.Engine.UI.Button>()!.onClick.Invoke();
            // The callback samples both panels while the world steps, and the OR keeps any overlap
            // it sees, even one that is over by the end. The time covers ResultSeconds plus two
            // seconds for the diary question to open.
            w.Step(ProfileUI.ResultSeconds + 2f, () =>
            {
                menu ??= w.World.FindObjectOfType<MainMenuUI>();
                var signIn = w.World.FindObjectOfType<ProfileUI>();
                together |= menu?.PIPLOptInPanel?.ActiveSelf == true && signIn?.IsSignInNoticeShown == true;
            });
            Assert.False(together, "the diary question opened over the sign-in notice");
            Assert.True(menu!.PIPLOptInPanel!.ActiveSelf);
            menu.optInButton!.onClick.Invoke();
            w.Step(1f);
            Assert.False(menu.PIPLOptInPanel.ActiveSelf);
        }
        Assert.True(settings.GetBool(LocalAnalyticsService.ConsentKey));

        // A second world over the same store stands for the next start of the game, where the
        // question must stay closed.
        using var again = new FlowWorld(settings: settings);
        again.Step(1f);
        Assert.False(again.World.FindObjectOfType<MainMenuUI>()!.PIPLOptInPanel!.ActiveSelf);
    }
}
