using Brimblewood.Analytics;
using Brimblewood.Engine.Core;
using Brimblewood.Settings;

namespace Brimblewood.Menu;

/// <summary>
/// The main menu's buttons and its back key. The first back press asks for a
/// rating until the player has once opened the rating page; after that it asks
/// whether to leave. A second back press closes the prompt.
/// </summary>
public sealed class MainMenuButtons : Component
{
    public SceneObject? ExistPanel;

    public SceneObject? RateUs;

    public SceneObject? GDPRPanel;

    /// <summary>Asked before any of the menu's links opens.</summary>
    public GrownUpGate? Gate;

    /// <summary>A prompt was opened with the back key and not closed yet.</summary>
    [NotCopied]
    public bool ispanel;

    public void ClosePanel()
    {
        RateUs?.SetActive(false);
        ExistPanel?.SetActive(false);
        ispanel = false;
    }

    /// <summary>An ordinary quit: every quit handler runs (rooms, the depth counter and settings are kept).</summary>
    public void ExitApplication() => World.Quit();

    /// <summary>
    /// Accepting the notice keeps the answer and swaps the notice for the small
    /// privacy button at once, so the policy stays one tap away in this visit too.
    /// </summary>
    public void CloseGDPRPanel()
    {
        Store(SettingsKeys.Privacy);
        GDPRPanel?.SetActive(false);
        GetComponent<MainMenu>()?.ChangePolicy();
    }

    public void MoreGames() => Open(AppLinks.more_games, "more games");

    public void RateUsLink()
    {
        Store(SettingsKeys.RateUs);
        Open(AppLinks.rates_us, "rating");
    }

    public void PrivacyPolicyLink() => Open(AppLinks.privacy_policy, "privacy policy");

    /// <summary>Bound to the play button.</summary>
    public void ReportEvent() => EventReporter.ReportEvent("PlayButtonClicked");

    /// <summary>The menu's back key, bound to its Escape; a loading screen over the menu takes the key first.</summary>
    public void BackKeyPressed()
    {
        if (ispanel)
        {
            ClosePanel();
            return;
        }

        ispanel = true;
        var prompt = World.Services.Settings.GetInt(SettingsKeys.RateUs) != 0 ? ExistPanel : RateUs;
        prompt?.SetActive(true);
    }

    /// <summary>The player's answer is kept at once, so a crash cannot bring the prompt back.</summary>
    private void Store(string key)
    {
        var settings = World.Services.Settings;
        settings.SetInt(key, 1);
        settings.Flush();
    }

    private void Open(string link, string what)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            World.Log.Warning($"The {what} link is empty; nothing opens.");
            return;
        }

        GrownUpGate.Before(Gate, this, what + " link", () => OpenNow(link, what));
    }

    private void OpenNow(string link, string what)
    {
        try
        {
            World.Services.Links.Open(link);
        }
        catch (Exception ex)
        {
            World.Log.Warning($"The {what} link could not be opened: {ex.Message}");
        }
    }
}
