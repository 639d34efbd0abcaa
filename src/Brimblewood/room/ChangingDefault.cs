using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Feedback;
using Brimblewood.Scenes;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// The room's floor, wall and border: each can show another sprite of the
/// room's surface set, and the choice is kept per room in the settings and
/// shown again when the room opens. It also tells the game manager which room
/// is open, and holds the room's loading screen for the picture routine.
/// </summary>
public sealed class ChangingDefault : Component
{
    private static readonly WorldLocal<ChangingDefault?> s_instance = new();

    public static ChangingDefault? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SpriteRenderer? Wall;

    public SpriteRenderer? Floor;

    public SpriteRenderer? border;

    /// <summary>The room's surface sprites: floors, walls and borders all pick from it by index.</summary>
    public SpriteSet? Set;

    public SceneObject? LoadingScreen;

    public string savefloorKey = string.Empty;

    public string SaveWallKey = string.Empty;

    public string SaveBorderKey = string.Empty;

    public void ChangeFloor(int id) => Change(Floor, savefloorKey, id);

    public void ChangeWall(int id) => Change(Wall, SaveWallKey, id);

    public void ChangeBorder(int id) => Change(border, SaveBorderKey, id);

    protected override void OnCreate()
    {
        instance = this;
        if (GameManager.instance is { } manager)
        {
            manager.Level = GameScenes.RoomIndexOf(World.Scenes.Active.BuildIndex);
        }

        Restore(Floor, savefloorKey);
        Restore(Wall, SaveWallKey);
        Restore(border, SaveBorderKey);
    }

    private void Change(SpriteRenderer? surface, string key, int id)
    {
        var before = surface!.Sprite;
        surface.Sprite = Set!.spriteSet[id - 1];
        if (before is not null && before != surface.Sprite)
        {
            RoomHistory.Instance?.Record(new SurfaceChanged(surface, key, before, surface.Sprite, Set));
        }

        World.Services.Settings.SetInt(key, id - 1);
        SaveManager.Instance?.ChangeSettled();
        ParticleEmitter.Instance!.PlaySingleParticle(0);
    }

    /// <summary>Shows the stored choice; a stored index outside the set is logged and the scene's sprite stays.</summary>
    private void Restore(SpriteRenderer? surface, string key)
    {
        var settings = World.Services.Settings;
        if (surface is null || Set is null || !settings.HasKey(key))
        {
            return;
        }

        var index = settings.GetInt(key);
        if (index < 0 || index >= Set.spriteSet.Length)
        {
            World.Log.Warning($"The stored surface \"{key}\" = {index} is not in the room's set of {Set.spriteSet.Length}; the room keeps its own.");
            return;
        }

        surface.Sprite = Set.spriteSet[index];
    }
}
