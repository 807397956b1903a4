using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Menus;

/// <summary>
/// The daily-reward screen of the main menu: the seven days of prizes, the ones already collected
/// ticked, today's marked, and the claim button. The menu's gift button carries a dot while a prize
/// is waiting. Without the daily-rewards service (a test scene, a stripped build) the gift button is
/// hidden rather than leading to a screen that cannot pay.
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public const string ClaimText = "CLAIM";
    public const string ClaimedText = "COME BACK TOMORROW";

    /// <summary>The screen itself (a cover over the menu); its object carries this component's glue.</summary>
    public SceneObject Panel = null!;
    /// <summary>The menu's button that opens the screen, and its "prize waiting" dot.</summary>
    public SceneObject OpenButton = null!;
    public SceneObject Badge = null!;
    /// <summary>Per day (index 0 = day 1): the tick shown once collected, the marker of today, the tile's pulse.</summary>
    public SceneObject[] Collected = [];
    public SceneObject[] Today = [];
    public ScalePulse?[] Pulses = [];
    public Button Claim = null!;
    public Label ClaimCaption = null!;
    /// <summary>Played on the panel's own source when a prize is paid.</summary>
    public AudioClip? claimSound;

    private DailyRewardsService? Service => GameServices.Of(Host).DailyRewards;

    protected override void OnStarted()
    {
        OpenButton.SetActive(Service != null);
        Refresh();
    }

    /// <summary>The gift button: shows the screen.</summary>
    public void Open()
    {
        if (Service == null) return;
        Panel.SetActive(true);
        Refresh();
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>The claim button: pays today's prize once (the service adds it to the cash and saves).</summary>
    public void ClaimToday()
    {
        var service = Service;
        if (service == null || !service.Claim()) return;
        if (claimSound != null) Panel.GetComponent<AudioSource>()?.PlayOneShot(claimSound);
        Refresh();
    }

    /// <summary>Brings the tiles, the claim button and the dot up to date with the stored progress.</summary>
    public void Refresh()
    {
        var service = Service;
        if (service == null) return;
        bool waiting = service.CanClaim;
        int today = service.AvailableDay;
        // before today's claim the days up to yesterday are ticked; after it, today too
        int ticked = waiting ? today - 1 : today;
        for (int i = 0; i < Collected.Length; i++)
        {
            Collected[i].SetActive(i < ticked);
            if (i < Today.Length) Today[i].SetActive(i == today - 1);
            if (i < Pulses.Length && Pulses[i] is { } pulse) pulse.Enabled = waiting && i == today - 1;
        }
        Badge.SetActive(waiting);
        Claim.Interactable = waiting;
        ClaimCaption.Text = waiting ? ClaimText : ClaimedText;
    }
}
