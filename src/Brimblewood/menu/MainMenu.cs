using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Feedback;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Quorvane_Developer;

namespace Brimblewood.Menu;

/// <summary>
/// The main menu's controller: it brings the sound switch back as it was left
/// and toggles it, shows the privacy notice until it has been accepted (and the
/// small privacy button after), and shows the cross-promotion panel.
/// "Mute" holds 1 while the sound is on and 0 while it is off; the sound pairs
/// of the other screens share the same stored switch.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The sound button's looks: 0 = sound off, 1 = sound on.</summary>
    public Sprite?[] AudioMute = new Sprite?[2];

    public Image? SoundButton;

    /// <summary>0 is shown while the privacy notice is not accepted, 1 once it is.</summary>
    public SceneObject?[] Policies = new SceneObject?[2];

    public SceneObject? CrossPormotionPanel;

    private Engine.Services.ISettingsStore Store => World.Services.Settings;

    /// <summary>Bound to the sound button.</summary>
    public void AudioChange()
    {
        switch (Store.GetInt(SettingsKeys.Mute))
        {
            case 1:
                SoundState.Switch(World, on: false);
                ShowSound(0);
                break;
            case 0:
                SoundState.Switch(World, on: true);
                ShowSound(1);
                break;
        }
    }

    /// <summary>Shows the privacy object for the stored answer; it never hides one.</summary>
    public void ChangePolicy()
    {
        switch (Store.GetInt(SettingsKeys.Privacy))
        {
            case 1:
                Policy(1)?.SetActive(true);
                break;
            case 0:
                Policy(0)?.SetActive(true);
                break;
        }
    }

    /// <summary>Chooses the room and goes straight to the room selection under its second name.</summary>
    public void LoadScene(int id)
    {
        if (GameManager.instance is not { IsAlive: true } manager)
        {
            World.Log.Error("The main menu cannot choose a room: there is no game manager.");
            return;
        }

        manager.Level = id;
        World.Scenes.Load(GameScenes.Selection);
    }

    protected override void OnStart()
    {
        if (!Store.HasKey(SettingsKeys.Mute))
        {
            Store.SetInt(SettingsKeys.Mute, 1);
        }

        var mute = Store.GetInt(SettingsKeys.Mute);
        if (mute is 0 or 1)
        {
            ShowSound(mute);
        }
        else
        {
            World.Log.Warning($"The stored \"{SettingsKeys.Mute}\" is {mute}, neither on nor off; the sound button and the volume stay as they are.");
        }

        ChangePolicy();
        CrossPormotionPanel?.SetActive(true);
    }

    private void ShowSound(int look)
    {
        if (SoundButton is not null && look < AudioMute.Length)
        {
            SoundButton.Sprite = AudioMute[look];
        }

        World.Audio.ListenerVolume = look;

        // The sound pairs of the other screens show the same switch.
        SOUNDBTN.val = look;
    }

    private SceneObject? Policy(int index) => index < Policies.Length ? Policies[index] : null;
}
