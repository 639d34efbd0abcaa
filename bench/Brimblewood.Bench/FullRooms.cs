using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;

namespace Brimblewood.Bench;

/// <summary>
/// A data folder of a player who has filled every room: each of the four rooms
/// holds <see cref="Items"/> stored items, its catalogue's pictures in turn
/// (every item picture the room offers, many times over), scattered over the
/// drop area at their own depths, and the tutorial is done. The files are
/// written by the game's own store, headlessly, so the window opens them as a
/// player's saved rooms.
/// </summary>
internal static class FullRooms
{
    public const int Items = 1000;

    public static void Make(string dataDir)
    {
        var memory = new MemoryDataFolder();
        var log = new DebugLog();
        var settings = new JsonSettingsStore(memory, log);
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        settings.Flush();
        var host = new HeadlessHost(GameSetup.CreateScenes(), seed: 1, DeviceServices.Recording(memory, settings), log);
        GameRuntime.Attach(host.World);
        host.Start();
        try
        {
            if (!host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600))
            {
                throw new InvalidOperationException("The game did not reach its main menu.");
            }

            foreach (var room in GameScenes.Rooms)
            {
                host.World.Scenes.Load(room);
                host.Step(3);
                Fill(SaveManager.Instance ?? throw new InvalidOperationException($"{room} has no store."), settings);
            }
        }
        finally
        {
            host.Quit();
        }

        Directory.CreateDirectory(dataDir);
        foreach (var file in memory.Files)
        {
            var path = Path.Combine(dataDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, memory.ReadAllBytes(file));
        }
    }

    private static void Fill(SaveManager store, JsonSettingsStore settings)
    {
        var catalogue = store.prefab!.GetComponent<Drag>()!.set!.spriteSet;
        var random = new Random(19);
        const float BinClearX = 7f, BinClearY = 6f;
        for (var i = 0; i < Items; i++)
        {
            var sprite = catalogue[i % catalogue.Length];

            // The item's picture is found again by its catalogue index, kept under its name, as an item button keeps it.
            settings.SetInt(sprite.Name, i % catalogue.Length);
            var item = store.CreateRandomPrefab(sprite.Name);
            item.GetComponent<SpriteRenderer>()!.Sprite = sprite;
            var (x, y) = (1 + (float)random.NextDouble() * 16, 1 + (float)random.NextDouble() * 8);

            // Kept clear of the bin in the bottom-left corner: the bin would take an item that lies in it as the room opens,
            // and a player's room keeps its items out of the bin.
            if (x < BinClearX && y < BinClearY)
            {
                x += BinClearX;
            }

            item.Transform.Position = new Vector3(x, y, -0.001f * (i + 1));
            store.AddPrefab(item, sprite.Name);
        }

        store.OnSceneChangeSave();
        settings.Flush();
    }
}
