using System.Text.RegularExpressions;
using Gorvale.Engine.Content;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Content;

public sealed class InterfaceSkinContentTests
{
    /// <summary>
    /// A colour the skin names is written by its name: the same colour typed by hand, or one a shade off it
    /// (the ink once came as #3b2314 and #3b2412), drifts apart from the rest when the skin changes.
    /// </summary>
    [Fact]
    public void No_scene_or_template_types_a_colour_of_the_skin_by_hand()
    {
        var skin = new ContentLibrary(GameHarness.ContentFolder).Skin;
        var named = skin.ColourNames.Select(n => (n, skin.Colour(n))).ToList();
        Assert.Contains(named, c => c.n == "ink");
        var typed = new List<string>();
        foreach (var folder in new[] { "scenes", "templates" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, folder), "*.json", SearchOption.AllDirectories))
                foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"(#[0-9a-fA-F]{6}(?:[0-9a-fA-F]{2})?)\""))
                {
                    string hex = m.Groups[1].Value;
                    byte At(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
                    var c = new Microsoft.Xna.Framework.Color(At(1), At(3), At(5), hex.Length == 9 ? At(7) : (byte)255);
                    foreach (var (name, s) in named)
                        if (c.A == s.A && Math.Abs(c.R - s.R) <= 2 && Math.Abs(c.G - s.G) <= 2 && Math.Abs(c.B - s.B) <= 2)
                            typed.Add(Path.GetRelativePath(GameHarness.ContentFolder, file) + ": " + m.Groups[1].Value + " is \"" + name + "\"");
                }
        Assert.Empty(typed);
    }
}
