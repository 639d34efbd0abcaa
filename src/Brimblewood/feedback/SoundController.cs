using Brimblewood;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Settings;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>The global mute switch over the stored mute flag: it can silence the game, never raise its volume.</summary>
public sealed class SoundController : Component
{
    private static readonly WorldLocal<SoundController?> s_instance = new();

    public static SoundController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>Sets the listener's volume to 0 when the game is stored as muted; otherwise changes nothing.</summary>
    public static void MuteGame()
    {
        var world = GameRuntime.World;
        if (world.Services.Settings.GetInt(Preferences._instance.MuteGame) == 1)
        {
            world.GetSystem<AudioSystem>().ListenerVolume = 0;
        }
    }

    protected override void OnCreate() => Instance = this;
}
