using System.Globalization;
using System.Text.Json.Nodes;

namespace Gorvale.Desktop;

/// <summary>
/// A stored play as an unsteady hand would make it: every pull (a press and the moves and release that
/// follow it) turned about its press point by up to <c>degrees</c> and stretched by up to <c>stretch</c>
/// of its drag, each pull by its own draw. Times and the other events stay as they were. A pull may be given
/// in world or in screen coordinates (the closing level's camera moves, so its plays are on the screen).
/// </summary>
public static class ScriptJitter
{
    public static string Apply(string scriptJson, Random random, double degrees, double stretch)
    {
        var events = JsonNode.Parse(scriptJson)?.AsArray() ?? throw new FormatException("a script is a list of events");
        (double X, double Y)? press = null;
        double cos = 1, sin = 0, scale = 1;
        foreach (var node in events)
        {
            if (node is not JsonObject e) continue;
            string type = e["type"]?.GetValue<string>() ?? "";
            string key = e["world"] != null ? "world" : "screen";
            if (e[key] is not JsonArray { Count: 2 } w) continue;
            double x = w[0]!.GetValue<double>(), y = w[1]!.GetValue<double>();
            if (type == "press")
            {
                press = (x, y);
                double a = (random.NextDouble() * 2 - 1) * degrees * Math.PI / 180;
                cos = Math.Cos(a);
                sin = Math.Sin(a);
                scale = 1 + (random.NextDouble() * 2 - 1) * stretch;
                continue;
            }
            if (press is not { } p || type is not ("move" or "release")) continue;
            double dx = (x - p.X) * scale, dy = (y - p.Y) * scale;
            e[key] = new JsonArray(Round(p.X + dx * cos - dy * sin), Round(p.Y + dx * sin + dy * cos));
            if (type == "release") press = null;
        }
        return events.ToJsonString();
    }

    /// <summary>
    /// The stored play's presses at their moments with every pull replaced by one of a naive player's: a fling
    /// direction from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> above the horizontal and a
    /// drag from <paramref name="shortest"/> to <paramref name="longest"/>, in the script's own units.
    /// </summary>
    public static string Redraw(string scriptJson, Random random, double fromDegrees, double toDegrees, double shortest, double longest)
    {
        var events = JsonNode.Parse(scriptJson)?.AsArray() ?? throw new FormatException("a script is a list of events");
        (double X, double Y)? press = null;
        double dx = 0, dy = 0;
        foreach (var node in events)
        {
            if (node is not JsonObject e) continue;
            string type = e["type"]?.GetValue<string>() ?? "";
            bool screen = e["world"] == null;
            string key = screen ? "screen" : "world";
            if (e[key] is not JsonArray { Count: 2 } w) continue;
            double x = w[0]!.GetValue<double>(), y = w[1]!.GetValue<double>();
            if (type == "press")
            {
                press = (x, y);
                double a = (fromDegrees + random.NextDouble() * (toDegrees - fromDegrees)) * Math.PI / 180;
                double l = shortest + random.NextDouble() * (longest - shortest);
                // The drag points away from the fling; the screen's y runs down.
                dx = -Math.Cos(a) * l;
                dy = (screen ? 1 : -1) * Math.Sin(a) * l;
                continue;
            }
            if (press is not { } p || type is not ("move" or "release")) continue;
            e[key] = new JsonArray(Round(p.X + dx), Round(p.Y + dy));
            if (type == "release") press = null;
        }
        return events.ToJsonString();
    }

    private static double Round(double v) => Math.Round(v, 3, MidpointRounding.AwayFromZero);

    /// <summary>A seed from a level's name that is the same in every process (string hashes are not).</summary>
    public static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    public static string Describe(double degrees, double stretch) =>
        string.Create(CultureInfo.InvariantCulture, $"±{degrees:0.#}°, ±{stretch * 100:0} % of drag");
}
