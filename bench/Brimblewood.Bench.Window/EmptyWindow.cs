using Microsoft.Xna.Framework;

namespace Brimblewood.Bench.Window;

/// <summary>The start-up baseline: a window of the game's size that clears to a colour and says when its first frame is shown.</summary>
internal sealed class EmptyWindow : Game
{
    private bool _shown;

    public EmptyWindow() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = BenchScene.WindowWidth, PreferredBackBufferHeight = BenchScene.WindowHeight };

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF4, 0xEF, 0xE8));
        base.Draw(gameTime);
        if (!_shown)
        {
            _shown = true;
            Console.Error.WriteLine("The first frame is on the screen.");
        }
    }
}
