using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Feedback;
using Brimblewood.Menu;
using Brimblewood.Room;

namespace Brimblewood.Settings;

/// <summary>
/// The settings panel over any screen: the three volumes, the sound switch,
/// calm motion, full screen, replaying the tutorial and, in a room, clearing
/// the room after a Yes. The gear button, F1 or the Menu key opens it; its
/// close button or Escape closes it. Each control writes its setting as it
/// changes and the store is flushed, so a crash keeps what the player chose.
/// On the open panel Up and Down choose a row, Left and Right move a volume
/// (the one under the mouse, else the chosen one), as a drag or a tap on it
/// does, and Enter or Space presses the chosen switch or button; on the reset
/// prompt Y says yes and N (or Escape) no.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>How far one press of Left or Right moves a volume.</summary>
    public const int KeyStep = 5;

    /// <summary>The dim and the panel, hidden while closed.</summary>
    public SceneObject? Panel;

    /// <summary>The "clear this room?" prompt, only in rooms.</summary>
    public SceneObject? ResetPrompt;

    /// <summary>The music, effects and voices sliders, top to bottom.</summary>
    public Slider[] Volumes = [];

    /// <summary>The marks beside the volumes: the one the keys move shows.</summary>
    public SceneObject?[] VolumeMarks = [];

    /// <summary>The switches and buttons below the volumes, in the order the keys go through them, each with its mark.</summary>
    public Button?[] RowButtons = [];

    public SceneObject?[] RowMarks = [];

    /// <summary>The looks of the sound, calm motion and full screen switches.</summary>
    public Image? SoundSwitch, CalmMotionSwitch, FullScreenSwitch;

    /// <summary>A switch's look: 0 = off, 1 = on.</summary>
    public Sprite?[] SwitchLooks = new Sprite?[2];

    private int _chosen;

    /// <summary>True while the sliders are set to the stored volumes: that writes nothing.</summary>
    private bool _showing;

    public bool IsOpen => Panel is { ActiveSelf: true };

    public void Open()
    {
        if (Panel is null || IsOpen)
        {
            return;
        }

        Panel.SetActive(true);
        ResetPrompt?.SetActive(false);
        _showing = true;
        for (var i = 0; i < Volumes.Length; i++)
        {
            Volumes[i].Value = StoredPercent(World, VolumeKeys[i]);
        }

        _showing = false;
        ShowSwitches();
        Choose(0);
    }

    public void Close()
    {
        ResetPrompt?.SetActive(false);
        Panel?.SetActive(false);
        World.Services.Settings.Flush();
    }

    /// <summary>Bound to the volume sliders: each passes its value on to its own key.</summary>
    public void MusicChanged(float value) => StoreVolume(0, value);

    public void EffectsChanged(float value) => StoreVolume(1, value);

    public void VoicesChanged(float value) => StoreVolume(2, value);

    /// <summary>The game's one sound switch; on the main menu its own sound button shows the change too.</summary>
    public void SwitchSound()
    {
        if (World.FindComponent<MainMenu>() is { } menu && World.Services.Settings.GetInt(SettingsKeys.Mute) is 0 or 1)
        {
            menu.AudioChange();
        }
        else
        {
            var on = !SoundState.IsOn(World);
            SoundState.Switch(World, on);
            SOUNDBTN.val = on ? 1 : 0;
        }

        ShowSwitches();
    }

    public void SwitchCalmMotion()
    {
        var settings = World.Services.Settings;
        settings.SetInt(SettingsKeys.ReducedMotion, StoredSwitch(World, SettingsKeys.ReducedMotion) ? 0 : 1);
        settings.Flush();
        ShowSwitches();
    }

    /// <summary>The window follows the screen's wish; the choice is kept for the next start.</summary>
    public void SwitchFullScreen()
    {
        World.Screen.FullScreen = !World.Screen.FullScreen;
        var settings = World.Services.Settings;
        settings.SetInt(SettingsKeys.Fullscreen, World.Screen.FullScreen ? 1 : 0);
        settings.Flush();
        ShowSwitches();
    }

    /// <summary>
    /// The tutorial's two steps read as not done, as on a first start (where neither
    /// key is stored and both read 0), so the next room that opens shows its hints.
    /// </summary>
    public void ReplayTutorial()
    {
        var settings = World.Services.Settings;
        settings.SetInt(SettingsKeys.FirstTimeGame, 0);
        settings.SetInt(SettingsKeys.TutClear, 0);
        settings.Flush();
        World.Log.Info("The tutorial shows again in the next room.");
        Close();
    }

    public void AskToResetRoom() => ResetPrompt?.SetActive(true);

    public void CancelResetRoom() => ResetPrompt?.SetActive(false);

    /// <summary>Clears every item of the room as one step the room's undo brings back.</summary>
    public void ResetRoom()
    {
        RoomHistory.Instance?.ClearRoom();
        Close();
    }

    protected override void OnTick()
    {
        var input = World.Input;
        if (!IsOpen)
        {
            // A loading screen covers everything; the panel would open unseen beneath it.
            if ((input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.Menu)) && World.FindComponent<Scenes.splash>() is null)
            {
                Open();
            }

            return;
        }

        if (ResetPrompt is { ActiveSelf: true })
        {
            if (input.GetKeyDown(Key.Y))
            {
                ResetRoom();
            }
            else if (input.GetKeyDown(Key.N))
            {
                CancelResetRoom();
            }

            return;
        }

        var rows = Volumes.Length + RowButtons.Length;
        if (rows == 0)
        {
            return;
        }

        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up))
        {
            Choose((_chosen + (input.GetKeyDown(Key.Down) ? 1 : rows - 1)) % rows);
        }

        var step = (input.GetKeyDown(Key.Right) ? KeyStep : 0) - (input.GetKeyDown(Key.Left) ? KeyStep : 0);
        if (step != 0 && (UnderMouse() ?? (_chosen < Volumes.Length ? Volumes[_chosen] : null)) is { } slider)
        {
            slider.Value += step;
        }

        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && _chosen >= Volumes.Length
            && RowButtons[_chosen - Volumes.Length] is { Interactable: true, IsActiveAndEnabled: true } button)
        {
            button.OnClick.Invoke(button);
        }
    }

    private static readonly string[] VolumeKeys = [SettingsKeys.MusicVolume, SettingsKeys.EffectsVolume, SettingsKeys.VoiceVolume];

    private void StoreVolume(int index, float value)
    {
        if (!_showing)
        {
            World.Services.Settings.SetInt(VolumeKeys[index], (int)Math.Clamp(MathF.Round(value), 0, 100));
        }
    }

    private Slider? UnderMouse()
    {
        if (!World.Input.MouseInUse)
        {
            return null;
        }

        var mouse = new System.Numerics.Vector2(World.Input.MousePosition.X, World.Input.MousePosition.Y);
        return Volumes.FirstOrDefault(s => s.Object.GetComponent<WidgetRect>() is { } rect && rect.Placement.ContainsScreenPoint(mouse));
    }

    private void Choose(int index)
    {
        _chosen = index;
        for (var i = 0; i < VolumeMarks.Length; i++)
        {
            VolumeMarks[i]?.SetActive(i == index);
        }

        for (var i = 0; i < RowMarks.Length; i++)
        {
            RowMarks[i]?.SetActive(Volumes.Length + i == index);
        }
    }

    private void ShowSwitches()
    {
        Show(SoundSwitch, SoundState.IsOn(World));
        Show(CalmMotionSwitch, StoredSwitch(World, SettingsKeys.ReducedMotion));
        Show(FullScreenSwitch, World.Screen.FullScreen);
    }

    private void Show(Image? look, bool on)
    {
        if (look is not null)
        {
            look.Sprite = SwitchLooks[on ? 1 : 0];
        }
    }

    /// <summary>A stored volume, 0 to 100; without one it is full, and an odd one is said and read as full.</summary>
    public static int StoredPercent(World world, string key)
    {
        var settings = world.Services.Settings;
        if (!settings.HasKey(key))
        {
            return 100;
        }

        var value = settings.GetInt(key);
        if (value is >= 0 and <= 100)
        {
            return value;
        }

        world.Log.Warning($"The stored \"{key}\" is {value}, not 0 to 100; it is read as 100.");
        return 100;
    }

    /// <summary>A stored yes/no setting; an odd one is said and read as no.</summary>
    public static bool StoredSwitch(World world, string key)
    {
        var value = world.Services.Settings.GetInt(key);
        if (value is 0 or 1)
        {
            return value == 1;
        }

        world.Log.Warning($"The stored \"{key}\" is {value}, neither 1 nor 0; it is read as 0.");
        return false;
    }
}
