/*
 * Finds the controls that a binding path names. Resolve has TrySplit cut the path into a device
 * layout and a list of segments, then lets each device that fits the layout match the segments and
 * add to the caller's list. A path that cannot be split ends like one that matches nothing, with a
 * warning and no exception.
 */
namespace Gorvale.Engine.Input;

/// <summary>
/// Control paths: "&lt;Layout&gt;/control/part" with "*" or "prefix*" for any segment, "*/" for any device and
/// "{Usage}" for a control by use. "&lt;Pointer&gt;" is the mouse and the touch screen's first finger.
/// </summary>
internal static class ControlPaths
{
    public static void Resolve(string path, IReadOnlyList<InputDevice> devices, InputSystem system, List<InputControl> found)
    {
        // The list may already hold controls, so success is judged by its growth.
        var before = found.Count;
        if (TrySplit(path, out var layout, out var pattern))
        {
            foreach (var device in devices)
            {
                if (layout == "*" || device.MatchesLayout(layout))
                {
                    device.Match(pattern, found);
                }
            }
        }
        if (found.Count == before)
        {
            system.WarnOnce("No control matches the binding path '" + path + "'; the binding is ignored.");
        }
    }

    /// <summary>
    /// For example, "/Mouse/left/x" gives the layout "Mouse" and the pattern "left", "x".
    /// </summary>
    private static bool TrySplit(string path, out string layout, out string[] pattern)
    {
        layout = "";
        pattern = [];
        int rest;
        if (path.StartsWith('<'))
        {
            var close = path.IndexOf('>');
            if (close < 0)
            {
                return false;
            }
            layout = path[1..close];
            rest = close + 1;
        }
        else if (path.StartsWith('*'))
        {
            layout = "*";
            rest = 1;
        }
        else if (path.StartsWith('/'))
        {
            var slash = path.IndexOf('/', 1);
            if (slash < 0)
            {
                return false;
            }
            layout = path[1..slash];
            rest = slash;
        }
        else
        {
            return false;
        }
        if (rest >= path.Length || path[rest] != '/' || rest + 1 >= path.Length)
        {
            return false;
        }
        pattern = path[(rest + 1)..].Split('/');
        return true;
    }
}
