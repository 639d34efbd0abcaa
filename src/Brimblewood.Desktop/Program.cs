using Brimblewood.Desktop;

using var game = new DesktopGame();
game.Run();
