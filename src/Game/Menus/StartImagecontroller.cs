using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The start screen: the consent notice on the first run, then the company splash and the game's
/// splash, each faded in and out by the splash animator, then the main menu. Runs once per app launch.
/// </summary>
public sealed class StartImagecontroller : Component
{
    public const string FadeOut = "fadeout", FadeIn = "fadein";
    /// <summary>Seconds from the splash's start to the company image fading (returning player, just agreed).</summary>
    public const float ReturningDelay = 5f, AgreedDelay = 6f;
    /// <summary>Seconds from the company image fading to the game image, and the game image's stay.</summary>
    public const float CompanyFadeSeconds = 4f, GameImageSeconds = 10f;

    /// <summary>The splash image with its animator (triggers "fadeout" and "fadein").</summary>
    public SceneObject startimage = null!;
    /// <summary>The consent notice.</summary>
    public SceneObject PrivacyObj = null!;
    /// <summary>The second splash image.</summary>
    public SceneObject GameImg = null!;
    /// <summary>The first splash image's face, put away when the second comes in.</summary>
    public SceneObject? CompanyImg;
    /// <summary>What the screen shows between the two images (the title and a progress bar), and its bar.</summary>
    public SceneObject? Gap;
    public Slider? GapBar;
    /// <summary>"Press any key to skip", shown on the runs that may skip.</summary>
    public SceneObject? SkipHint;

    public const string SkipHintText = "PRESS ANY KEY OR CLICK TO SKIP", SkipHintTouchText = "TAP TO SKIP";

    /// <summary>True on a run after the first (the consent was given before): any key, click or button goes to the main menu.</summary>
    public bool Skippable { get; private set; }
    private bool leaving;
    private float startedAt = -1;

    protected override void OnCreated()
    {
        var run = GlobalScripts.Of(Host);
        if (run.firstcount != 0)
        {
            Host.Scenes.Load(SceneNames.MainMenuIndex);
            return;
        }
        run.firstcount = 1;
        if (Host.Settings!.GetInt(Keys.GDPRConsentAd) == 1)
        {
            Skippable = true;
            SkipHint?.SetActive(true);
            PrivacyObj.SetActive(false);
            startimage.SetActive(true);
            Trigger(FadeOut);
            Invoke(nameof(companyimagefadein), ReturningDelay);
        }
    }

    public void On_AgreeButton()
    {
        Host.Settings!.SetInt(Keys.GDPRConsentAd, 1);
        PrivacyObj.SetActive(false);
        startimage.SetActive(true);
        Trigger(FadeOut);
        Invoke(nameof(companyimagefadein), AgreedDelay);
    }

    public void On_PrivacyButton() => MenuLinks.Open(Host, MenuLinks.PrivacyPolicyUrl(Host));

    public void companyimagefadein()
    {
        Trigger(FadeIn);
        Gap?.SetActive(true);
        startedAt = Time.UnscaledTime;
        Invoke(nameof(load_gameimage), CompanyFadeSeconds);
    }

    public void load_gameimage()
    {
        // the game image fades in alone: the gap is over, and the company's face under it and the gap's
        // title behind it would show through the fade as a second title and a studio name over it
        Gap?.SetActive(false);
        CompanyImg?.SetActive(false);
        GameImg.SetActive(true);
        Trigger(FadeOut);
        Invoke(nameof(gameimagefadein), GameImageSeconds);
    }

    public void gameimagefadein()
    {
        Trigger(FadeIn);
        leaving = true;
        Host.Scenes.Load(SceneNames.MainMenuIndex);
    }

    protected override void Update()
    {
        // the bar fills over the time left from the first image's fade to the main menu
        if (GapBar != null && startedAt >= 0)
            GapBar.Value = (Time.UnscaledTime - startedAt) / (CompanyFadeSeconds + GameImageSeconds);
        if (!Skippable || leaving) return;
        if (Input.DevicePlayed || Input.PointerDown)
        {
            leaving = true;
            CancelInvoke();
            Host.Scenes.Load(SceneNames.MainMenuIndex);
        }
    }

    private void Trigger(string name) => startimage.GetComponent<Animator>()?.SetTrigger(name);
}
