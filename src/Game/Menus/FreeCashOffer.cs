using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The shop's "free cash" offer: a rewarded video, paid through <see cref="RewardedVideo.give_reward"/>
/// (+100 to the balance) when the player has watched it. Tells the pacing, so no ad break follows soon.
/// </summary>
public sealed class FreeCashOffer : Component
{
    public const string NoVideoText = "No video right now. Try again soon!";
    public const string PaidText = "+100 CASH!";
    /// <summary>How long the note under the button stays.</summary>
    public const float NoteSeconds = 3f;

    public RewardedVideo Reward = null!;
    public Label? Note;
    public AudioClip? buttonSound;

    private double noteUntil;

    public void Watch()
    {
        if (buttonSound != null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        var ads = AdmobAdsManager.Of(Host);
        var saved = Host.Settings;
        if (ads == null || saved == null || !Host.System.IsReachable)
        {
            Say(NoVideoText);
            return;
        }
        saved.SetInt(Keys.LoadReward, 0);
        ads.ShowRewardedVideo(Rewarded);
        if (saved.GetInt(Keys.LoadReward) == 1) AdPacing.Of(Host).NoteRewardedVideo(Time.RealTimeSinceStartup);
        else
        {
            Say(NoVideoText);
            ads.LoadRewardedVideo();
        }
    }

    // the reward can come after the player has left the shop; the credit goes to the stored balance either way
    private void Rewarded()
    {
        Reward.give_reward();
        var host = Reward.Owner.Scene.Host;
        AdPacing.Of(host).NoteRewardedVideo(host.Clock.RealTimeSinceStartup);
        if (!IsDestroyed) Say(PaidText);
    }

    private void Say(string text)
    {
        if (Note == null) return;
        Note.Text = text;
        Note.Owner.SetActive(true);
        noteUntil = Time.RealTimeSinceStartup + NoteSeconds;
    }

    protected override void Update()
    {
        if (Note != null && Note.Owner.ActiveSelf && Time.RealTimeSinceStartup >= noteUntil) Note.Owner.SetActive(false);
    }
}
