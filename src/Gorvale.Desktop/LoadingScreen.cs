/*
 * Draws one complete frame of a centred progress bar, with a title above and a counter below when
 * fonts are available. Draw keeps no progress of its own: the caller passes the counts each time
 * and has to present the frame afterwards. DrawBar must run between Begin and End, since it adds
 * to the batch opened by Draw.
 */
using System.Text;
using FontStashSharp;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Desktop;

/// <summary>The first-start screen: a progress bar while the sounds are made.</summary>
internal sealed class LoadingScreen
{
    private readonly RenderContext _context;
    private readonly StringBuilder _text = new();

    public LoadingScreen(RenderContext context) { _context = context; }

    public void Draw(int done, int total)
    {
        var device = _context.Device;
        var batch = _context.Batch;
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        device.Clear(new Color(0x2b, 0x1d, 0x0e));
        // A total of zero gives an empty bar instead of a division by zero.
        float fraction = total > 0 ? done / (float)total : 0f;
        var back = new Rectangle(w / 2 - w / 4, h / 2, w / 2, Math.Max(12, h / 30));
        // Inset by 3 pixels on each side: at a window width of 800 the back is 400 wide, so 3 of
        // 12 fills 98 of 394 pixels.
        var fill = new Rectangle(back.X + 3, back.Y + 3, (int)((back.Width - 6) * fraction), back.Height - 6);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        var art = _context.Art;
        DrawBar(art.GetRegion("ui/progress_bar_back"), back, new Color(0x6a, 0x44, 0x24));
        DrawBar(art.GetRegion("ui/progress_bar_fill"), fill, new Color(0xe0, 0xb0, 0x40));
        if (_context.Fonts != null)
        {
            var title = _context.Fonts.GetFont("logo", 96);
            const string name = "Gorvale";
            var size = title.MeasureString(name);
            batch.DrawString(title, name, new Vector2(w / 2f - size.X / 2f, back.Y - size.Y - h / 12f), new Color(0xf3, 0xe2, 0xb8));
            var body = _context.Fonts.GetFont("body", 24);
            _text.Clear().Append("Tuning the lutes... ").Append(done).Append(" / ").Append(total);
            var ts = body.MeasureString(_text);
            batch.DrawString(body, _text, new Vector2(w / 2f - ts.X / 2f, back.Bottom + 16), new Color(0xf3, 0xe2, 0xb8));
        }
        batch.End();
    }

    private void DrawBar(TextureRegion? region, Rectangle rect, Color fallback)
    {
        // At the start the fill has no width yet and is skipped.
        if (rect.Width <= 0) return;
        if (region?.Texture != null) _context.Batch.Draw(region.Texture, rect, region.Source, Color.White);
        else _context.Batch.Draw(_context.Pixel, rect, fallback);
    }
}
