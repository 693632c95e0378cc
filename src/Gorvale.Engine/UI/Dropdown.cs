using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// A choice among texts. A click opens a list of the options under the control, on top of its canvas;
/// choosing one sets <see cref="value"/>; a press outside the list closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    [Setting] public List<string> options { get; set; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    [Setting] public Text? captionText { get; set; }

    /// <summary>Height of one row of the list in reference pixels; 0 uses the control's own height.</summary>
    [Setting] public float itemHeight { get; set; }

    [Setting] public Color listColor { get; set; } = new(60, 40, 24, 255);
    [Setting] public Color itemColor { get; set; } = new(245, 232, 200, 255);
    [Setting] public Color itemTextColor { get; set; } = new(43, 29, 14, 255);
    [Setting] public string font { get; set; } = "body";
    [Setting] public float fontSize { get; set; } = 32f;

    public UIEvent<int> onValueChanged { get; } = new();

    public bool IsExpanded => _list != null;

    /// <summary>Index of the chosen option, kept within the options.</summary>
    [Setting]
    public int value
    {
        get => _value;
        // Assigning before the component is on an object stores the index without raising the
        // event.
        set => Set(value, GameObject != null);
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    /// <summary>Call after changing <see cref="options"/> to refresh the caption.</summary>
    public void RefreshShownValue()
    {
        // The range check covers options that shrank after the index was stored: the caption goes
        // blank and the index stays as it was.
        if (captionText != null) captionText.text = _value >= 0 && _value < options.Count ? options[_value] : "";
    }

    private void Set(int index, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. While options is empty every index
        // becomes 0, so fill options before setting the value.
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        bool changed = index != _value;
        _value = index;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(index);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Set(_value, false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The pop-up hangs under the canvas, not under this control, so disabling the control
        // would otherwise leave it open.
        Hide();
    }

    protected override void Click(Vector2 screenPosition)
    {
        if (IsExpanded) Hide(); else Show();
    }

    // The open list lies over the control, so the keys move among its rows; the chosen row takes the focus first.
    protected override void Submit()
    {
        if (IsExpanded) { Hide(); return; }
        Show();
        if (_list == null) return;
        var row = _list.Transform.ChildCount > _value ? _list.Transform.GetChild(_value).GameObject.GetComponent<Button>() : null;
        if (row != null) FocusNavigator.Of(World).Focus(row);
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        var own = GetComponent<UIRect>();
        if (canvas == null || own == null) return;
        float s = canvas.ScaleFactor;
        var root = canvas.RootLayout();
        var r = own.ScreenRect;
        float rowHeight = itemHeight > 0 ? itemHeight : r.Height / s;

        _blocker = World.CreateObject("Dropdown Blocker", null, canvas.Transform);
        var blockRect = _blocker.AddComponent<UIRect>();
        blockRect.anchorMin = Vector2.Zero; blockRect.anchorMax = Vector2.One; blockRect.sizeDelta = Vector2.Zero;
        _blocker.AddComponent<Image>().color = Color.Transparent;
        _blocker.AddComponent<PointerDownEntry>().onPointerDown.AddListener(Hide);

        _list = World.CreateObject("Dropdown List", null, canvas.Transform);
        var listRect = _list.AddComponent<UIRect>();
        listRect.anchorMin = Vector2.Zero; listRect.anchorMax = Vector2.Zero; listRect.pivot = new Vector2(0f, 1f);
        listRect.anchoredPosition = new Vector2(r.X / s, (root.ScreenHeight - r.Bottom) / s);
        listRect.sizeDelta = new Vector2(r.Width / s, rowHeight * options.Count);
        _list.AddComponent<Image>().color = listColor;
        _list.AddComponent<CancelEntry>().onCancel.AddListener(Hide);

        for (int i = 0; i < options.Count; i++)
        {
            var item = World.CreateObject("Item " + i + ": " + options[i], null, _list.Transform);
            var itemRect = item.AddComponent<UIRect>();
            itemRect.anchorMin = new Vector2(0f, 1f); itemRect.anchorMax = new Vector2(1f, 1f); itemRect.pivot = new Vector2(0.5f, 1f);
            itemRect.anchoredPosition = new Vector2(0f, -rowHeight * i);
            itemRect.sizeDelta = new Vector2(-4f, rowHeight - 4f);
            item.AddComponent<Image>().color = itemColor;
            int index = i;
            item.AddComponent<Button>().onClick.AddListener(() => { value = index; Hide(); });

            var label = World.CreateObject("Label", null, item.Transform);
            var labelRect = label.AddComponent<UIRect>();
            labelRect.anchorMin = Vector2.Zero; labelRect.anchorMax = Vector2.One; labelRect.sizeDelta = new Vector2(-16f, 0f);
            var text = label.AddComponent<Text>();
            text.text = options[i]; text.color = itemTextColor; text.font = font; text.fontSize = fontSize;
            text.alignment = TextAlignment.MiddleLeft; text.wordWrap = false;
        }
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        Remove(ref _list);
        Remove(ref _blocker);
    }

    private void Remove(ref GameObject? go)
    {
        if (go == null) return;
        if (!go.IsDestroyed)
        {
            go.SetActive(false); // out of this frame's hit tests; destruction lands at the frame's end
            go.World.Destroy(go);
        }
        // Cleared even if the object was already destroyed elsewhere, so that Show can open the
        // list again.
        go = null;
    }
}
