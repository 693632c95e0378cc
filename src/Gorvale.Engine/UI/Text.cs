using System.Text;
using FontStashSharp;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// Interface text. Edit <see cref="Content"/> in place to change it without allocating; the wrapped lines
/// are rebuilt only when the text, the rect width or the size changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly StringBuilder _laidOut = new();
    private readonly List<StringBuilder> _lines = new();
    private readonly List<float> _widths = new();
    private readonly StringBuilder _probe = new();
    private int _lineCount;
    private float _laidWidth = -1;
    private int _laidPixels = -1;
    private bool _laidWrap;
    private SpriteFontBase? _laidFont;

    public Text() { raycastTarget = false; }

    public StringBuilder Content { get; } = new();

    [Setting]
    public string text
    {
        get => Content.ToString();
        set { Content.Clear(); Content.Append(value); }
    }

    /// <summary>Face name handed to the font provider.</summary>
    [Setting] public string font { get; set; } = "body";

    /// <summary>Line height in reference pixels.</summary>
    [Setting] public float fontSize { get; set; } = 36f;

    [Setting] public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Colour of a rim drawn round each letter, so text reads on a busy picture; none when <see cref="outlineWidth"/> is 0.</summary>
    [Setting] public Color outlineColor { get; set; } = Color.Black;

    /// <summary>Width of the rim in reference pixels.</summary>
    [Setting] public float outlineWidth { get; set; }

    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    [Setting] public bool wordWrap { get; set; } = true;

    /// <summary>Set by an input field while it has the keyboard: a caret after the last character.</summary>
    internal bool ShowCaret { get; set; }

    protected internal override void DrawUI(RenderContext context, ScreenRect rect, float alpha, float canvasScale)
    {
        if (context.Fonts == null) return;
        var c = DrawColor(alpha);
        if (c.A == 0) return;
        var (face, scale) = LayOut(context.Fonts, rect.Width, canvasScale);
        float rim = outlineWidth * canvasScale;
        var rimColor = Premultiplied(outlineColor, c.A / 255f);

        float lineHeight = face.LineHeight * scale;
        float total = lineHeight * Math.Max(1, _lineCount);
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float y = v == 0 ? rect.Y : v == 1 ? rect.Y + (rect.Height - total) * 0.5f : rect.Bottom - total;
        var scaleVec = new Vector2(scale);
        float caretX = rect.X;
        for (int i = 0; i < _lineCount; i++)
        {
            float w = _widths[i] * scale;
            float x = h == 0 ? rect.X : h == 1 ? rect.X + (rect.Width - w) * 0.5f : rect.Right - w;
            if (rim > 0f)
                for (int k = 0; k < RimDirections.Length; k++)
                    context.Batch.DrawString(face, _lines[i], new Vector2(x, y) + RimDirections[k] * rim, rimColor, 0f, Vector2.Zero, scaleVec);
            context.Batch.DrawString(face, _lines[i], new Vector2(x, y), c, 0f, Vector2.Zero, scaleVec);
            caretX = x + w;
            if (i < _lineCount - 1) y += lineHeight;
        }
        if (ShowCaret && (int)(Time.UnscaledTime * 2f) % 2 == 0)
        {
            if (_lineCount == 0) caretX = h == 0 ? rect.X : h == 1 ? rect.X + rect.Width * 0.5f : rect.Right;
            context.Batch.Draw(context.Pixel, new Vector2(caretX + 1, y), null, c, 0f, Vector2.Zero, new Vector2(Math.Max(1f, 2f * canvasScale), lineHeight), Microsoft.Xna.Framework.Graphics.SpriteEffects.None, 0f);
        }
    }

    private static readonly Vector2[] RimDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private static Color Premultiplied(Color c, float alpha)
    {
        float a = c.A / 255f * alpha;
        return new Color(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    /// <summary>
    /// Lays the text out as it is drawn in a rect <paramref name="rectWidth"/> screen pixels wide, and
    /// returns the widest line and the height of all lines, in screen pixels: what a fit check compares
    /// with the rect.
    /// </summary>
    public Vector2 MeasureDrawn(IFontProvider fonts, float rectWidth, float canvasScale)
    {
        var (face, scale) = LayOut(fonts, rectWidth, canvasScale);
        float widest = 0f;
        for (int i = 0; i < _widths.Count; i++) widest = MathF.Max(widest, _widths[i]);
        return new Vector2(widest * scale, face.LineHeight * scale * Math.Max(1, _lineCount));
    }

    private (SpriteFontBase Face, float Scale) LayOut(IFontProvider fonts, float rectWidth, float canvasScale)
    {
        int px = Math.Clamp((int)MathF.Round(fontSize * canvasScale), 4, 512);
        // A few fixed atlas sizes; the rest is scale, so animated sizes do not fill the atlas.
        int bucket = px <= 24 ? 24 : px <= 48 ? 48 : px <= 96 ? 96 : 192;
        var face = fonts.GetFont(font, bucket);
        float scale = px / (float)bucket;
        Layout(face, rectWidth / scale, px);
        return (face, scale);
    }

    private void Layout(SpriteFontBase face, float width, int px)
    {
        if (ReferenceEquals(face, _laidFont) && px == _laidPixels && wordWrap == _laidWrap
            && MathF.Abs(width - _laidWidth) < 0.5f && Content.Equals(_laidOut)) return;
        _laidFont = face; _laidPixels = px; _laidWrap = wordWrap; _laidWidth = width;
        _laidOut.Clear(); _laidOut.Append(Content);
        _lineCount = 0;
        _widths.Clear();

        var line = NextLine();
        int wordStart = -1;
        for (int i = 0; i <= Content.Length; i++)
        {
            char ch = i < Content.Length ? Content[i] : '\n';
            if (ch == '\n' || ch == ' ')
            {
                if (wordStart >= 0) { AppendWord(face, ref line, wordStart, i, width); wordStart = -1; }
                if (ch == '\n') { FinishLine(face, line); if (i < Content.Length) line = NextLine(); }
                else line.Append(' ');
            }
            else if (wordStart < 0) wordStart = i;
        }
    }

    private void AppendWord(SpriteFontBase face, ref StringBuilder line, int start, int end, float width)
    {
        if (wordWrap && line.Length > 0)
        {
            _probe.Clear(); _probe.Append(line).Append(Content, start, end - start);
            if (face.MeasureString(_probe).X > width)
            {
                while (line.Length > 0 && line[^1] == ' ') line.Length--;
                FinishLine(face, line);
                line = NextLine();
            }
        }
        line.Append(Content, start, end - start);
    }

    private StringBuilder NextLine()
    {
        if (_lineCount == _lines.Count) _lines.Add(new StringBuilder());
        var line = _lines[_lineCount++];
        line.Clear();
        return line;
    }

    private void FinishLine(SpriteFontBase face, StringBuilder line) =>
        _widths.Add(line.Length == 0 ? 0f : face.MeasureString(line).X);
}
