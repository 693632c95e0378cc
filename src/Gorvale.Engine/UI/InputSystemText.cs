using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.UI;

/// <summary>
/// Typed characters for the input field that has the keyboard. The host forwards the window's text input
/// (<see cref="Receive"/>); tests and scripts may call the other operations directly.
/// </summary>
public sealed class InputSystemText
{
    public InputField? Focused { get; private set; }

    public static InputSystemText Of(World world)
    {
        var s = world.GetService<InputSystemText>();
        if (s == null) { s = new InputSystemText(); world.SetService(s); }
        return s;
    }

    /// <summary>One character of a text-input event: Backspace, Enter and Esc are edits; other control characters are dropped.</summary>
    public void Receive(char c)
    {
        switch (c)
        {
            case '\b': Backspace(); break;
            case '\r': case '\n': Submit(); break;
            case (char)27: Cancel(); break;
            default: if (!char.IsControl(c)) Type(c); break;
        }
    }

    public void Type(char c) { if (Usable(Focused)) Focused!.TypeChar(c); }

    public void Backspace() { if (Usable(Focused)) Focused!.DeleteLast(); }

    /// <summary>Ends the edit (the field reports it) and releases the keyboard.</summary>
    public void Submit() => Focus(null);

    public void Cancel() => Focus(null);

    /// <summary>Gives the keyboard to a field (null: to none); the field that had it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(field, Focused)) return;
        var old = Focused;
        Focused = field;
        old?.Unfocused();
        field?.Focused();
    }

    private static bool Usable(InputField? f) => f != null && !f.IsDestroyed && f.IsInteractable();
}
