/*
 * Builds the table that ties each keyboard control name to its MonoGame key, with an optional
 * alias and usage. The Keyboard constructor walks it once per instance, adding a button control
 * for each row and an alias where one is given. Names and keys must stay unique, because Keyboard
 * also indexes the controls by key and a later duplicate would replace the earlier one there.
 */
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Input;

/// <summary>Control names of the keyboard's keys as written in binding paths.</summary>
internal static class KeyboardControlNames
{
    /// <summary>
    /// Filled once, when the type is initialized, and shared by every Keyboard.
    /// </summary>
    public static readonly (string Name, Keys Key, string? Alias, string? Usage)[] All = Build();

    private static (string, Keys, string?, string?)[] Build()
    {
        var list = new List<(string, Keys, string?, string?)>();
        for (var c = 'a'; c <= 'z'; c++)
        {
            // Relies on the letter keys having consecutive values: 'c' gives Keys.A + 2, which is
            // Keys.C.
            list.Add((c.ToString(), Keys.A + (c - 'a'), null, null));
        }
        for (var d = 0; d <= 9; d++)
        {
            // The bare digit is an alias of the top-row key only, so "7" means "digit7" and never
            // "numpad7".
            list.Add(("digit" + d, Keys.D0 + d, d.ToString(), null));
            list.Add(("numpad" + d, Keys.NumPad0 + d, null, null));
        }
        for (var f = 1; f <= 12; f++)
        {
            // Counting starts at 1, hence the subtraction: f = 5 gives Keys.F1 + 4, which is
            // Keys.F5.
            list.Add(("f" + f, Keys.F1 + (f - 1), null, null));
        }
        list.Add(("escape", Keys.Escape, null, "Cancel"));
        list.Add(("enter", Keys.Enter, null, "Submit"));
        list.Add(("space", Keys.Space, null, null));
        list.Add(("tab", Keys.Tab, null, null));
        list.Add(("backspace", Keys.Back, null, null));
        list.Add(("delete", Keys.Delete, null, null));
        list.Add(("insert", Keys.Insert, null, null));
        list.Add(("home", Keys.Home, null, null));
        list.Add(("end", Keys.End, null, null));
        list.Add(("pageUp", Keys.PageUp, null, null));
        list.Add(("pageDown", Keys.PageDown, null, null));
        list.Add(("upArrow", Keys.Up, null, null));
        list.Add(("downArrow", Keys.Down, null, null));
        list.Add(("leftArrow", Keys.Left, null, null));
        list.Add(("rightArrow", Keys.Right, null, null));
        list.Add(("leftShift", Keys.LeftShift, null, null));
        list.Add(("rightShift", Keys.RightShift, null, null));
        list.Add(("leftCtrl", Keys.LeftControl, null, null));
        list.Add(("rightCtrl", Keys.RightControl, null, null));
        list.Add(("leftAlt", Keys.LeftAlt, null, null));
        list.Add(("rightAlt", Keys.RightAlt, null, null));
        list.Add(("minus", Keys.OemMinus, null, null));
        // Punctuation is named by its unshifted US-layout character, so OemPlus is "equals" and
        // OemQuestion is "slash".
        list.Add(("equals", Keys.OemPlus, null, null));
        list.Add(("comma", Keys.OemComma, null, null));
        list.Add(("period", Keys.OemPeriod, null, null));
        list.Add(("slash", Keys.OemQuestion, null, null));
        list.Add(("semicolon", Keys.OemSemicolon, null, null));
        list.Add(("quote", Keys.OemQuotes, null, null));
        list.Add(("leftBracket", Keys.OemOpenBrackets, null, null));
        list.Add(("rightBracket", Keys.OemCloseBrackets, null, null));
        list.Add(("backslash", Keys.OemPipe, null, null));
        list.Add(("backquote", Keys.OemTilde, null, null));
        return list.ToArray();
    }
}
