using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The weapon shop: a carousel of twelve weapons to page through, buy with the cash balance and select
/// as the weapon the mission starts with (handed over as an inventory slot in <see cref="GlobalScripts.weaponIndex"/>).
/// </summary>
public sealed class WeaponSlection : Component
{
    public const string UsingText = "Using";
    public const string LowCreditText = "Sorry! You have low credit";

    /// <summary>Weapon displays in carousel order.</summary>
    public SceneObject[] Weapons = [];
    /// <summary>Weapon stat panels, same order.</summary>
    public SceneObject[] specs = [];
    public SceneObject SelectButton = null!;
    public SceneObject BuyButton = null!;
    public SceneObject WeaponLock = null!;
    public SceneObject WeaponPriceImage = null!;
    public Label WeaponPrice = null!;
    public Label Message = null!;
    public Label cash = null!;
    public Label score = null!;
    public Canvas GunsCanvas = null!;
    public SceneObject Loading = null!;
    public AudioClip? buttonSound;

    /// <summary>Runtime: carousel position 0..11.</summary>
    public int index;
    /// <summary>Runtime: price of the shown weapon.</summary>
    public int wprice;
    /// <summary>Runtime: the balance this screen works with.</summary>
    public int tCash;
    /// <summary>Runtime: refresh the shown weapon's panel on the next frame.</summary>
    public bool once;

    private AudioSource? source;
    private int? shownScore, shownCash;

    private static IReadOnlyList<ShopWeapon> Carousel => ShopCarousel.Weapons;
    private StoredSettings Saved => Host.Settings!;

    protected override void OnCreated() => source = GetComponent<AudioSource>();

    protected override void OnEnabled() => Weapons[0].SetActive(true);

    protected override void OnStarted()
    {
        var s = Saved;
        s.SetInt(Keys.Volume, 1);
        Progress.ApplySoundSwitch(s, Host.Audio);
        s.SetInt(Keys.PistolM1911, 1);
        ShowOwned();
        cash.Text = s.GetInt(Keys.LevelScore).ToString();
        tCash = s.GetInt(Keys.LevelScore);
    }

    protected override void Update()
    {
        // a rewarded video pays out while the shop is open: the wallet line follows the balance like the header
        int balance = Saved.GetInt(Keys.LevelScore);
        shownScore = CashText.Show(score, balance, shownScore);
        shownCash = CashText.Show(cash, balance, shownCash);
        if (!once) return;
        once = false;
        if (Saved.GetInt(Carousel[index].Key) == 1) ShowOwnedButtons();
    }

    private void Click()
    {
        if (source != null && buttonSound != null) source.PlayOneShot(buttonSound);
    }

    private void ShowOwned()
    {
        WeaponLock.SetActive(false);
        WeaponPriceImage.SetActive(false);
        WeaponPrice.Text = UsingText;
        Message.Text = "";
        SelectButton.SetActive(true);
        BuyButton.SetActive(false);
    }

    private void ShowOwnedButtons()
    {
        SelectButton.SetActive(true);
        BuyButton.SetActive(false);
        WeaponLock.SetActive(false);
        WeaponPriceImage.SetActive(false);
        WeaponPrice.Text = UsingText;
    }

    // ---- control bindings ----

    /// <summary>0 = next, 1 = previous. The carousel stops at both ends.</summary>
    public void nextOrprevious(int button)
    {
        Click();
        if (button == 0)
        {
            if (index < Weapons.Length - 1) index++;
        }
        else if (button == 1 && index > 0)
        {
            index--;
            Host.Log.Write("previous");
        }
        AllGunsOff();
        AllSpecsOff();
        Weapons[index].SetActive(true);
        specs[index].SetActive(true);
        var w = Carousel[index];
        if (index == 0)
        {
            ShowOwned();
            GlobalScripts.Of(Host).weaponIndex = w.Slot;
            return;
        }
        WeaponLock.SetActive(true);
        WeaponPriceImage.SetActive(true);
        WeaponPrice.Text = w.PriceText!;
        Message.Text = "";
        wprice = w.Price;
        if (Saved.GetInt(w.Key) == 1) ShowOwnedButtons();
        else
        {
            SelectButton.SetActive(false);
            BuyButton.SetActive(true);
        }
        GlobalScripts.Of(Host).weaponIndex = w.Slot;
    }

    public void Buy()
    {
        Click();
        var s = Saved;
        // cash may have come in since the shop opened (a rewarded video): buy from the balance as it is now
        tCash = s.GetInt(Keys.LevelScore);
        if (tCash < wprice) Message.Text = LowCreditText;
        else if (index > 0)
        {
            var w = Carousel[index];
            s.SetInt(w.Key, 1);
            tCash -= wprice;
            cash.Text = tCash.ToString();
            s.SetInt(Keys.LevelScore, tCash);
            // the screen now says the weapon is the player's: that must hold if the game dies this frame
            s.Flush();
            SelectButton.SetActive(true);
            BuyButton.SetActive(false);
            Host.Log.Write(w.BuyText + s.GetInt(w.Key));
        }
        once = true;
    }

    public void Select()
    {
        if (GlobalScripts.Of(Host).store)
        {
            Host.Scenes.Load(SceneNames.MainMenu);
            return;
        }
        Click();
        GlobalScripts.Of(Host).weaponIndex = Carousel[index].Slot;
        AllGunsOff();
        GunsCanvas.RenderMode = CanvasRenderMode.Overlay;
        Loading.SetActive(true);
        Host.Log.Write("Select Button Index Value: " + index);
    }

    public void Back()
    {
        Saved.SetInt(Keys.gunselection, 1);
        Click();
        Host.Scenes.Load(SceneNames.MainMenu);
    }

    public void AllGunsOff()
    {
        foreach (var w in Weapons) w.SetActive(false);
    }

    public void AllSpecsOff()
    {
        foreach (var s in specs) s.SetActive(false);
    }
}
