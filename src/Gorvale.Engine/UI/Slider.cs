using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging anywhere
/// along its track. The fill is stretched from the start to the value and the handle is anchored at the value;
/// the track is the handle's parent rect (else the fill's parent, else the slider's own rect).
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _whole;

    [Setting] public UIRect? fillRect { get; set; }

    [Setting] public UIRect? handleRect { get; set; }

    [Setting] public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged { get; } = new();

    [Setting] public float minValue { get => _min; set { _min = value; Set(_value, false); } }

    /// <summary>
    /// Changing a bound re-limits the value silently. Order matters: with the default 0..1 range,
    /// setting value to 5 and then maxValue to 10 leaves 1.
    /// </summary>
    [Setting] public float maxValue { get => _max; set { _max = value; Set(_value, false); } }

    [Setting] public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }

    /// <summary>
    /// Listeners are not called while the slider has no GameObject.
    /// </summary>
    [Setting] public float value { get => _value; set => Set(value, GameObject != null); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // A range of almost no width reads as 0 instead of dividing by zero. Reversed bounds work:
        // min 10, max 0 and value 2.5 give 0.75.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the lower one exceeds the upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a new bound moves its fraction, and before the
        // listeners, so they find the visuals current.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected override void PointerDown(Vector2 screenPosition) => SetFromPointer(screenPosition);

    protected override void Drag(Vector2 screenPosition) => SetFromPointer(screenPosition);

    /// <summary>One key press moves a whole number, or a tenth of the range.</summary>
    public float KeyStep => _whole ? 1f : MathF.Abs(_max - _min) / 10f;

    // The arrows along the track move the value (towards the track's end: right or up); across it they move the focus.
    protected override bool Steer(FocusDirection d)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int sign = (horizontal, d) switch
        {
            (true, FocusDirection.Right) => 1,
            (true, FocusDirection.Left) => -1,
            (false, FocusDirection.Up) => 1,
            (false, FocusDirection.Down) => -1,
            _ => 0,
        };
        if (sign == 0) return false;
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        float step = _max >= _min ? KeyStep : -KeyStep;
        value = _value + sign * step;
        return true;
    }

    private void SetFromPointer(Vector2 p)
    {
        var track = handleRect?.GameObject.Transform.Parent?.GameObject.GetComponent<UIRect>()
            ?? fillRect?.GameObject.Transform.Parent?.GameObject.GetComponent<UIRect>()
            ?? GetComponent<UIRect>();
        if (track == null) return;
        var r = track.ScreenRect;
        // Screen y grows downward, so BottomToTop measures from Bottom. For a track at X 100 and
        // 200 wide, a pointer at 150 gives 0.25, or 0.75 for RightToLeft. Results outside 0..1 are
        // clamped by the setter.
        float n = direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - p.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - p.Y) / r.Height : 0f,
            _ => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f,
        };
        normalizedValue = n;
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Anchors have y up, so TopToBottom is a reversed direction: at fraction 0.25 the fill
        // spans 0.75 to 1 and the handle sits at 0.75.
        float at = reversed ? 1f - n : n;
        if (fillRect != null)
        {
            fillRect.anchorMin = horizontal ? new Vector2(reversed ? at : 0f, 0f) : new Vector2(0f, reversed ? at : 0f);
            fillRect.anchorMax = horizontal ? new Vector2(reversed ? 1f : at, 1f) : new Vector2(1f, reversed ? 1f : at);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handleRect.anchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
