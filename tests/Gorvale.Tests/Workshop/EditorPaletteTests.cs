using Gorvale.Workshop;

namespace Gorvale.Tests.Workshop;

/// <summary>The editor's palette is the only place some templates (the workshop's stone) are named: each must ship.</summary>
public sealed class EditorPaletteTests
{
    [Fact]
    public void Every_piece_of_the_palette_is_a_shipped_template()
    {
        var missing = EditorPieceKind.All
            .Where(k => !File.Exists(Path.Combine(Gorvale.Tests.Core.GameHarness.ContentFolder, "templates", k.Template + ".json")))
            .Select(k => k.Label + " (" + k.Template + ")").ToList();
        Assert.True(missing.Count == 0, "no template for " + string.Join(", ", missing));
        Assert.Contains(EditorPieceKind.All, k => k.Template == "workshop/stone");
    }
}
