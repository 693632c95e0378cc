using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; the checkmark graphic shows only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    [Setting] public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; } = new();

    [Setting]
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            if (GameObject != null) onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { _isOn = value; ShowState(); }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    protected override void Click(Vector2 screenPosition) => isOn = !isOn;

    protected override void Submit() => isOn = !isOn;

    private void ShowState() { if (graphic != null) graphic.Enabled = _isOn; }
}
