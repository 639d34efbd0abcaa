using Brimblewood.Engine.Core;
using Brimblewood.Feedback;

namespace Brimblewood.Menu;

/// <summary>
/// A pair of sound on/off buttons for any screen. It is the same switch as the
/// main menu's sound button: it shows the stored sound state when its screen
/// opens, and a tap switches the sound for the whole game and stores it, so the
/// next start brings it back.
/// </summary>
// name kept: the scenes bind the sound buttons to it by this name
public sealed class SOUNDBTN : Component
{
    private static readonly WorldLocal<int> s_val = new(static () => 2);

    /// <summary>The run's sound as the switches last showed it: 1 = on, 0 = off; 2 until one has shown it.</summary>
    public static int val { get => s_val.Value; set => s_val.Value = value; }

    /// <summary>Shown while the sound is off; tapping it turns the sound on.</summary>
    public SceneObject? soundOffBtn;

    /// <summary>Shown while the sound is on; tapping it turns the sound off.</summary>
    public SceneObject? soundOnBtn;

    public void SoundOff()
    {
        val = 0;
        SoundState.Switch(World, on: false);
        soundOffBtn?.SetActive(true);
        soundOnBtn?.SetActive(false);
    }

    public void SoundOn()
    {
        val = 1;
        SoundState.Switch(World, on: true);
        soundOnBtn?.SetActive(true);
        soundOffBtn?.SetActive(false);
    }

    protected override void OnCreate()
    {
        // The scene setup is built in code, so its missing references are reported when the pair comes to life.
        if (soundOffBtn is null || soundOnBtn is null)
        {
            World.Log.Error("Sound Button Refernce missing Pass them..");
        }
    }

    protected override void OnStart()
    {
        var on = SoundState.Apply(World);
        val = on ? 1 : 0;
        (on ? soundOnBtn : soundOffBtn)?.SetActive(true);
        (on ? soundOffBtn : soundOnBtn)?.SetActive(false);
    }
}
