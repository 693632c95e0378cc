/*
 * Reads shipped screen files as plain JSON and checks the settings that key and gamepad play
 * relies on, without starting the game. Components gathers every object of one component type from
 * a file, however deeply nested, and the tests count or inspect what it returns. The expected
 * counts follow the content, so adding a prompt or shortcut to a screen means updating them here.
 */
using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Input;

/// <summary>The shipped screens carry what the keys and the gamepad need.</summary>
public class KeyContentTests
{
    private static List<JsonElement> Components(string file, string type)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, file)));
        var found = new List<JsonElement>();
        // Goes on into the properties of an object that already matched, so components nested
        // inside one another are all found.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                // Cloned because the document is disposed on return, after which its own elements
                // can no longer be read.
                if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == type) found.Add(e.Clone());
                foreach (var p in e.EnumerateObject()) Walk(p.Value);
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) Walk(x);
        }
        Walk(doc.RootElement);
        return found;
    }

    [Fact]
    public void The_level_leaves_its_own_buttons_to_the_pointer_and_reaches_the_hint_by_a_key()
    {
        // Focusable buttons in play would take the arrows and Space from the aim.
        Assert.Equal(2, Components("scenes/LevelUI.json", "Button").Count(b => b.TryGetProperty("navigable", out var n) && !n.GetBoolean()));
        // A button counts only if navigable is written out as false; one that leaves the property
        // out is not matched.
        Assert.Contains(Components("templates/ui/PauseMenu.json", "Button"), b => b.TryGetProperty("navigable", out var n) && !n.GetBoolean());
        Assert.Equal(2, Components("scenes/LevelUI.json", "KeyShortcut").Count(k => k.GetProperty("action").GetString() == "Aim/Hint"));
    }

    [Theory]
    [InlineData("templates/hints/tutorial_aiming.json", 5)]
    [InlineData("templates/hints/tutorial_switching.json", 1)]
    [InlineData("templates/hints/tutorial_nutjob.json", 1)]
    [InlineData("scenes/LevelUI.json", 3)]
    [InlineData("templates/ui/BookOfPoo.json", 1)]
    public void Prompts_that_name_a_control_have_their_keyboard_and_gamepad_words(string file, int prompts)
    {
        var found = Components(file, "DevicePrompt");
        Assert.Equal(prompts, found.Count);
        // GetProperty throws when a property is missing, so a prompt lacking either word fails as
        // surely as one with a blank word.
        Assert.All(found, p => Assert.False(string.IsNullOrWhiteSpace(p.GetProperty("keyboard").GetString()) || string.IsNullOrWhiteSpace(p.GetProperty("gamepad").GetString())));
    }

    [Fact]
    public void The_settings_list_the_keys_and_every_screen_names_its_opening_control()
    {
        // Single demands that exactly one text on the panel mentions Space, and that text is taken
        // as the key list.
        var keys = Components("templates/ui/SettingsPanel.json", "Text").Select(t => t.GetProperty("text").GetString()!).Single(t => t.Contains("Space"));
        // "R " and "H " keep their trailing space so that a capital inside or at the start of a
        // longer word does not pass for the key.
        foreach (var word in new[] { "Left", "Up", "Enter", "Esc", "R ", "H ", "left stick", "Start" }) Assert.Contains(word, keys);
        foreach (var file in new[] { "scenes/MainMenuUI.json", "scenes/LevelSelectUI.json", "scenes/CosmeticUI.json", "templates/ui/PauseMenu.json", "templates/ui/SavesPanel.json", "templates/ui/BookOfPoo.json" })
            Assert.Contains(Components(file, "Button"), b => b.TryGetProperty("focusOnOpen", out var f) && f.GetBoolean());
    }
}
