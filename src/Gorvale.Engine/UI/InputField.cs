using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// A line of editable text. A click gives it the keyboard; typing arrives through <see cref="InputSystemText"/>.
/// The caret is always at the end (no selection). <see cref="onEndEdit"/> runs when it loses the keyboard.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The text it edits and shows.</summary>
    [Setting] public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [Setting] public Graphic? placeholder { get; set; }

    /// <summary>Most characters accepted; 0 means no limit.</summary>
    [Setting] public int characterLimit { get; set; }

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    [Setting]
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == _text) return;
            _text = value;
            Show();
            if (GameObject != null) onValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value) { _text = value ?? ""; Show(); }

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        var keyboard = InputSystemText.Of(World);
        if (ReferenceEquals(keyboard.Focused, this)) keyboard.Focus(null);
    }

    protected override void Click(Vector2 screenPosition) => InputSystemText.Of(World).Focus(this);

    protected override void Submit() => InputSystemText.Of(World).Focus(this);

    internal void TypeChar(char c)
    {
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        text = _text + c;
    }

    internal void DeleteLast() { if (_text.Length > 0) text = _text[..^1]; }

    internal void Focused() { IsFocused = true; Show(); }

    internal void Unfocused()
    {
        IsFocused = false;
        Show();
        onEndEdit.Invoke(_text);
    }

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.text = _text;
            textComponent.ShowCaret = IsFocused;
        }
        if (placeholder != null) placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
