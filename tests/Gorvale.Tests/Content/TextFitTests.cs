using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;
using Xunit.Abstractions;

namespace Gorvale.Tests.Content;

/// <summary>
/// Every interface scene, laid out with the real fonts at two window sizes: each text must fit its box
/// (lines wrapped as drawn), and texts and buttons must stay inside the panel or button they sit on.
/// Interface scenes are found by name ("...UI") or by holding a canvas, so new ones are checked too.
/// </summary>
public sealed class TextFitTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> ScenesAndSizes()
    {
        var folder = Path.Combine(GameHarness.ContentFolder, "scenes");
        var names = Directory.GetFiles(folder, "*.json")
            .Where(f => Path.GetFileNameWithoutExtension(f).EndsWith("UI", StringComparison.Ordinal) || File.ReadAllText(f).Contains("\"Canvas\"", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension)
            .Append(Gorvale.Services.SignInPrompt.SceneName).Append(Gorvale.Services.ServicesScreen.SceneName + " achievements").Append(Gorvale.Services.ServicesScreen.SceneName + " leaderboard")
            .OrderBy(n => n, StringComparer.Ordinal);
        foreach (var name in names)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                yield return new object[] { name!, w, h };
    }

    private sealed class Fonts(FontLibrary library) : IFontProvider
    {
        public FontStashSharp.SpriteFontBase GetFont(string face, int pixelSize) =>
            library.GetFont(face, pixelSize) ?? library.GetFont("body", pixelSize)!;
    }

    private static readonly Lazy<FontLibrary> Library = new(() => FontLibrary.Load(Path.Combine(GameHarness.ContentFolder, "fonts")));

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_text_fits_its_box_and_stays_on_its_panel(string sceneName, int width, int height)
    {
        using var h = PowerLevels.Harness();
        h.World.SetService(new ScreenInfo(width, height));
        if (sceneName == Gorvale.Services.SignInPrompt.SceneName)
            new Gorvale.Services.SignInPrompt(h.World).Ask("Chosen One of the Realm", _ => { });
        else if (sceneName.StartsWith(Gorvale.Services.ServicesScreen.SceneName, StringComparison.Ordinal))
        {
            // The services' own screens, filled from the shipped catalogue.
            var catalogue = Gorvale.Services.AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, Gorvale.Services.AchievementCatalogue.ContentPath));
            var services = new Gorvale.Services.LocalGameServices(Path.Combine(Path.GetTempPath(), "gorvale-fit-" + Guid.NewGuid().ToString("N")), catalogue, () => "Chosen One");
            var kind = sceneName.EndsWith("achievements", StringComparison.Ordinal) ? Gorvale.Services.ServicesScreenKind.Achievements : Gorvale.Services.ServicesScreenKind.Leaderboard;
            Gorvale.Services.ServicesScreen.Open(h.World, kind, services);
            sceneName = Gorvale.Services.ServicesScreen.SceneName;
        }
        else
        {
            bool quiet = Log.ToConsole;
            Assert.NotNull(h.World.LoadSceneNow(sceneName));
            Log.ToConsole = quiet;
        }
        var scene = h.World.GetScene(sceneName)!;
        var fonts = new Fonts(Library.Value);
        var faults = new List<string>();
        var texts = new List<Text>();
        var buttons = new List<Button>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(texts, includeInactive: true);
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }
        foreach (var text in texts)
        {
            if (text.Content.Length == 0 || text.Rect == null) continue;
            var canvas = text.GetComponentInParent<Canvas>();
            if (canvas == null) continue;
            var box = text.Rect.ScreenRect;
            var size = text.MeasureDrawn(fonts, box.Width, canvas.ScaleFactor);
            if (size.X > box.Width + 1f || size.Y > box.Height + 1f)
                faults.Add($"{text.GameObject.Transform.Path} \"{text.text}\" needs {size.X:0}x{size.Y:0} px in a {box.Width:0}x{box.Height:0} box");
            var drawn = Drawn(text, box, size);
            var panel = Backing(text.GameObject);
            if (panel != null && Centred(box, panel.Value.Outer) && !Inside(drawn, panel.Value.Rect))
                faults.Add($"{text.GameObject.Transform.Path} \"{text.text}\" runs over the edge of {panel.Value.Name}");
        }
        foreach (var button in buttons)
        {
            var rect = button.GetComponent<UIRect>();
            var panel = rect == null ? null : Backing(button.GameObject);
            if (rect != null && panel != null && Centred(rect.ScreenRect, panel.Value.Outer) && !Inside(rect.ScreenRect, panel.Value.Rect))
                faults.Add($"{button.GameObject.Transform.Path} runs over the edge of {panel.Value.Name}");
        }
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, $"{sceneName} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>Where the laid-out text lands inside its box, by its alignment.</summary>
    private static ScreenRect Drawn(Text text, ScreenRect box, Microsoft.Xna.Framework.Vector2 size)
    {
        int v = (int)text.alignment / 3, hz = (int)text.alignment % 3;
        float x = hz == 0 ? box.X : hz == 1 ? box.X + (box.Width - size.X) / 2 : box.Right - size.X;
        float y = v == 0 ? box.Y : v == 1 ? box.Y + (box.Height - size.Y) / 2 : box.Bottom - size.Y;
        return new ScreenRect(x, y, size.X, size.Y);
    }

    /// <summary>The nearest picture above the element (a panel, a button, a board), with its inner edge and its outline.</summary>
    private static (string Name, ScreenRect Rect, ScreenRect Outer)? Backing(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<Image>();
            var rect = t.GameObject.GetComponent<UIRect>();
            if (image == null || rect == null || string.IsNullOrEmpty(image.sprite)) continue;
            var r = rect.ScreenRect;
            var canvas = image.GetComponentInParent<Canvas>();
            // The painted frame of a nine-sliced picture is about a third of its slice border.
            float inset = MathF.Min(image.borderLeft, image.borderTop) / 3f * (canvas?.ScaleFactor ?? 1f);
            return (t.GameObject.Transform.Path, new ScreenRect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), r);
        }
        return null;
    }

    // An element whose middle lies on the picture is drawn on it; a caption set beside an icon is not.
    private static bool Centred(ScreenRect a, ScreenRect b) => b.Contains(new Microsoft.Xna.Framework.Vector2(a.X + a.Width / 2, a.Y + a.Height / 2));

    private static bool Inside(ScreenRect a, ScreenRect b) =>
        a.X >= b.X - 1f && a.Y >= b.Y - 1f && a.Right <= b.Right + 1f && a.Bottom <= b.Bottom + 1f;
}
