using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop;

/// <summary>The game's window. For now it opens and clears to the game's backdrop colour.</summary>
public sealed class DesktopGame : Game
{
    private readonly GraphicsDeviceManager _graphics;

    public DesktopGame()
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = GameRuntime.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF4, 0xEF, 0xE8));
        base.Draw(gameTime);
    }
}
