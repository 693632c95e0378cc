using Gorvale.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// What a bare window holds with the same runtime, window library and graphics driver as the game: a
// MonoGame window that only clears itself. The benchmark sets the game's resident memory against it.
int width = 1280, height = 720, frames = 300;
if (args.Length >= 2 && int.TryParse(args[0], out var w) && int.TryParse(args[1], out var h)) (width, height) = (w, h);
using var game = new BareWindow(width, height, frames);
game.Run();
return 0;

internal sealed class BareWindow : Game
{
    private readonly int _frames;
    private int _drawn;

    public BareWindow(int width, int height, int frames)
    {
        _frames = frames;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (++_drawn == _frames)
        {
            Console.WriteLine("bare window: " + ResidentMemory.Describe());
            Console.WriteLine("bare window " + MemoryBreakdown.Describe());
            Exit();
        }
        base.Draw(gameTime);
    }
}
