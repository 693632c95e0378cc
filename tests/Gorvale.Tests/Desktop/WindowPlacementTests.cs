/*
 * Checks WindowPlacement.Fit against a table of wanted rectangles, screen lists and expected
 * results. One theory method runs all the cases on two made-up screens that lie side by side.
 */
using Gorvale.Desktop;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Desktop;

public class WindowPlacementTests
{
    /// <summary>
    /// Ends at x = -1920 + 1920 = 0, just where Main begins, so a window can straddle the two.
    /// </summary>
    private static readonly Rectangle Left = new(-1920, 0, 1920, 1040);
    private static readonly Rectangle Main = new(0, 0, 1280, 680);

    /// <summary>
    /// Off the right and bottom edges, for instance: x becomes 1280 - 800 = 480 and y becomes 680 -
    /// 450 = 230, with the size kept. In the last case 600 of the 800 pixels lie left of x = 0, so
    /// the window goes to x = -800.
    /// </summary>
    public static TheoryData<string, Rectangle, Rectangle[], Rectangle> Cases => new()
    {
        { "fully on the screen: left alone", new(100, 100, 800, 450), [Main], new(100, 100, 800, 450) },
        { "off the right and bottom edges", new(900, 500, 800, 450), [Main], new(480, 230, 800, 450) },
        { "title bar above the top", new(50, -40, 800, 450), [Main], new(50, WindowPlacement.TitleBar, 800, 450) },
        { "larger than the screen: shrunk to it", new(0, 0, 1920, 1080), [Main], new(0, 0, 1280, 680) },
        { "on the left screen, kept there", new(-1000, 200, 800, 450), [Main, Left], new(-1000, 200, 800, 450) },
        { "its screen is gone: onto the first", new(-1000, 200, 800, 450), [Main], new(0, 200, 800, 450) },
        { "mostly on the left screen, pulled fully onto it", new(-600, 100, 800, 450), [Main, Left], new(-800, 100, 800, 450) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_is_placed_fully_on_a_screen(string why, Rectangle wanted, Rectangle[] screens, Rectangle placed)
    {
        var fitted = WindowPlacement.Fit(wanted, screens);
        Assert.True(fitted == placed, why + ": " + fitted);
        // Holds whatever the table says, so a mistaken expected rectangle that sticks out of the
        // screens fails too.
        Assert.Contains(screens, s => s.Contains(fitted));
    }
}
