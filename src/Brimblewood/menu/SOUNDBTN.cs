using Brimblewood.Engine.Core;

namespace Brimblewood.Menu;

/// <summary>
/// A pair of sound on/off buttons for any screen. The sound state belongs to
/// the whole run and is shared by every pair, but it is never stored: a new run
/// starts with the sound shown as on, whatever the main menu's own switch says.
/// </summary>
public sealed class SOUNDBTN : Component
{
    /// <summary>2 = not switched yet (shown as on), 1 = on, 0 = off.</summary>
    public static int val = 2;

    /// <summary>Shown while the sound is off; tapping it turns the sound on.</summary>
    public SceneObject? soundOffBtn;

    /// <summary>Shown while the sound is on; tapping it turns the sound off.</summary>
    public SceneObject? soundOnBtn;

    static SOUNDBTN() => GameRuntime.Resetting += () => val = 2;

    public void SoundOff()
    {
        val = 0;
        World.Audio.ListenerVolume = 0;
        soundOffBtn?.SetActive(true);
        soundOnBtn?.SetActive(false);
    }

    public void SoundOn()
    {
        val = 1;
        World.Audio.ListenerVolume = 1;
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
        var on = val is 1 or 2;
        (on ? soundOnBtn : soundOffBtn)?.SetActive(true);
        (on ? soundOffBtn : soundOnBtn)?.SetActive(false);
    }
}
