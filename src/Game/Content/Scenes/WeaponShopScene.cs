using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds the "WeaponSlection" scene: the armoury with the turning weapon, and the shop canvas with the
/// stat panel, price tag, buy and select, and the loading screens that lead into the mission.
/// </summary>
public static class WeaponShopScene
{
    /// <summary>Seconds the ad break in front of a mission lasts when it runs.</summary>
    public const float AdBreakSeconds = 4f;

    public static void Build(Scene scene)
    {
        var L = MenuLayouts.Shop;
        var turntable = MenuBackdrop.Armoury(scene, out _);

        var canvas = MenuStyle.Canvas(scene, "GunsCanvas", mode: CanvasRenderMode.Camera);
        var root = canvas.Owner;
        var shop = root.AddComponent<WeaponSlection>(w => w.GunsCanvas = canvas);
        shop.buttonSound = MenuStyle.ClickSource(root);

        var carousel = ShopCarousel.Weapons;
        shop.Weapons = new SceneObject[carousel.Count];
        for (int i = 0; i < carousel.Count; i++)
        {
            var model = ShopWeaponModels.Create(scene, carousel[i], turntable);
            model.SetActive(false);
            shop.Weapons[i] = model;
        }

        MenuStyle.BackButton(root, "Back", L["back"], shop.Back);
        MenuStyle.Title(root, "Title", L["title"], "ARMOURY");
        shop.score = MenuStyle.CashCounter(root, "Cash", L["cash"]);
        var counter = UiBuilder.Label(root, "Counter", L["counter"], "1 / 12", 22, Color.White.WithAlpha(0.75f), bold: true);
        root.AddComponent<CarouselCounter>(c => { c.Shop = shop; c.Text = counter; });

        shop.specs = new SceneObject[carousel.Count];
        for (int i = 0; i < carousel.Count; i++) shop.specs[i] = StatPanel(root, carousel[i], L);
        shop.specs[0].SetActive(true);

        UiBuilder.IconButton(root, "Previous", L["previous"], UiIcons.Previous, () => shop.nextOrprevious(1), MenuStyle.SlateLight);
        UiBuilder.IconButton(root, "Next", L["next"], UiIcons.Next, () => shop.nextOrprevious(0), MenuStyle.SlateLight);

        var lockBadge = UiBuilder.Panel(root, "WeaponLock", L["lock"], MenuStyle.Shade, corner: 35);
        UiBuilder.Icon(lockBadge, "Padlock", Place.Fill(12), UiIcons.Lock, Color.White);
        shop.WeaponLock = lockBadge;

        var tag = UiBuilder.Panel(root, "WeaponPriceImage", L["price"], MenuStyle.Night, corner: 40);
        UiBuilder.Image(tag, "Edge", Place.Fill(), MenuStyle.Gold.WithAlpha(0.7f), UiShape.RoundedRect, 40);
        UiBuilder.Image(tag, "Inner", Place.Fill(3), MenuStyle.Night, UiShape.RoundedRect, 37);
        UiBuilder.Icon(tag, "Coin", Place.Left(14, 0, 52, 52), GameIcons.Coin, MenuStyle.Gold);
        shop.WeaponPriceImage = tag;
        // the price (or "Using") stays readable when the tag behind it is hidden
        shop.WeaponPrice = UiBuilder.Label(root, "WeaponPrice", L["price"], WeaponSlection.UsingText, 36, MenuStyle.Gold, bold: true);

        shop.BuyButton = MenuStyle.ActionButton(root, "BuyButton", L["buy"], "BUY", shop.Buy, GameIcons.Cart).Owner;
        shop.SelectButton = MenuStyle.ActionButton(root, "SelectButton", L["select"], "SELECT", shop.Select, UiIcons.Check, MenuStyle.OliveBright).Owner;
        shop.BuyButton.SetActive(false);
        shop.Message = RefusalNotice(root, L);

        // one balance on the screen: the counter at the top right is the one the shop keeps in step
        shop.cash = shop.score;
        FreeCash(root, L);

        shop.Loading = MissionStart(root, L);
    }

    /// <summary>
    /// What Select shows on the way into a mission: the ad break when the pacing allows one, else
    /// straight to the loading ring in front of "GamePlay".
    /// </summary>
    private static SceneObject MissionStart(SceneObject root, MenuLayout L)
    {
        // The chain is built back to front, since each stage needs a reference to the one that
        // follows it: loader, then afterAd, then adBreak, then the gate that is returned.
        var loader = LoadingPanels.GameLoader(root, "GameLoading", "DEPLOYING");
        var afterAd = UiBuilder.Rect(root, "AfterAdBreak", Place.Fill()).Owner;
        afterAd.SetActive(false);
        afterAd.AddComponent<WaitForFullScreenAd>(w => w.Next = loader);
        var adBreak = LoadingPanels.ReadyCover(root, "AdBreak", "GET READY, COMMANDO", L["loading-box"]);
        // When there is a break, it hands over to afterAd rather than to the loader, so both
        // routes out of the gate pass through WaitForFullScreenAd.
        adBreak.AddComponent<Load_Reward>(r => { r.tIme = AdBreakSeconds; r.This_P = adBreak; r.Next_P = afterAd; });
        var gate = UiBuilder.Rect(root, "MissionStart", Place.Fill()).Owner;
        gate.SetActive(false);
        // Seconds takes the same constant as the Load_Reward timer above; change the constant
        // rather than one of the two uses, or they will disagree.
        gate.AddComponent<MissionAdBreak>(g => { g.AdBreak = adBreak; g.Next = afterAd; g.Seconds = AdBreakSeconds; });
        return gate;
    }

    /// <summary>
    /// The refusal of a buy, as a notice like the shop's other panels (a dark box with the danger stripe
    /// and a coin): shown while its message has words, gone when the next move clears them.
    /// </summary>
    private static Label RefusalNotice(SceneObject root, MenuLayout L)
    {
        var box = UiBuilder.Panel(root, "Notice", L["message"], MenuStyle.Night, corner: 12, active: false);
        UiBuilder.Image(box, "Stripe", Place.Fill(), MenuStyle.Danger, UiShape.RoundedRect, 12);
        UiBuilder.Image(box, "Inner", Place.Fill(6, 0, 0, 0), MenuStyle.Night, UiShape.RoundedRect, 12);
        UiBuilder.Icon(box, "Coin", Place.Left(20, 0, 32, 32), GameIcons.Coin, MenuStyle.Danger);
        // the words sit over the box, centred clear of the coin
        var text = UiBuilder.Label(root, "Message", L["message"], "", 24, Color.White, TextAlign.Center, bold: true);
        text.AutoShrink = true;
        text.Owner.AddComponent<ShowWhileWords>(w => { w.text = text; w.Box = box; });
        return text;
    }

    /// <summary>The rewarded video the player can ask for: +100 cash.</summary>
    private static void FreeCash(SceneObject root, MenuLayout L)
    {
        var holder = UiBuilder.Rect(root, "Ad_Shop", L["free-cash"]).Owner;
        // Order matters here: the offer needs the reward component, and the button needs the
        // offer's Watch method. The note label comes last, so it is assigned to the offer
        // afterwards.
        var reward = holder.AddComponent<RewardedVideo>();
        var offer = holder.AddComponent<FreeCashOffer>(o => { o.Reward = reward; o.buttonSound = MenuStyle.ClickSource(holder); });
        // The amount in the caption is read from RewardCash, so the text follows that constant
        // when it changes.
        var button = UiBuilder.Button(holder, "FreeCash", Place.Fill(), "FREE +" + RewardedVideo.RewardCash, offer.Watch, GameIcons.Video, MenuStyle.OliveBright);
        button.Caption!.FontSize = 24;
        // beside the button, where nothing else is drawn (above it would run into the weapon's stat panel)
        var note = UiBuilder.Label(holder, "Note", Place.Left(316, 0, 300, 64), "", 20, MenuStyle.Gold, TextAlign.Left, bold: true);
        note.Wrap = true;
        note.Owner.SetActive(false);
        offer.Note = note;
    }

    private static SceneObject StatPanel(SceneObject root, ShopWeapon w, MenuLayout L)
    {
        var holder = UiBuilder.Rect(root, "Stats" + w.Index, L["stats"]).Owner;
        holder.SetActive(false);
        var name = UiBuilder.Label(holder, "Name", Place.TopStrip(56, -84), w.Title.ToUpperInvariant(), 44, Color.White, TextAlign.Left, bold: true);
        name.AutoShrink = true;
        UiBuilder.Label(holder, "Kind", Place.TopStrip(30, -30), w.Kind.ToUpperInvariant(), 22, MenuStyle.Sand, TextAlign.Left, bold: true);
        var box = UiBuilder.Panel(holder, "Box", Place.Fill(), MenuStyle.Night);
        var rows = UiBuilder.Rect(box, "Rows", Place.Fill(22, 20, 22, 20)).Owner;
        UiBuilder.Arrange(rows, LayoutKind.Vertical, 14);
        Stat(rows, "DAMAGE", w.Damage, ShopCarousel.MaxDamage, w.Damage.ToString());
        Stat(rows, "FIRE RATE", w.RoundsPerMinute, ShopCarousel.MaxRoundsPerMinute, w.RoundsPerMinute + " RPM");
        Stat(rows, "RANGE", w.Range, ShopCarousel.MaxRange, w.Range + " M");
        Stat(rows, "MAGAZINE", w.Magazine, ShopCarousel.MaxMagazine, w.Magazine.ToString());
        return holder;
    }

    private static void Stat(SceneObject rows, string caption, int value, int max, string shown)
    {
        var row = UiBuilder.Rect(rows, caption, Place.Sized(0, 40)).Owner;
        UiBuilder.Label(row, "Caption", Place.TopStrip(20), caption, 18, Color.White.WithAlpha(0.8f), TextAlign.Left, bold: true);
        UiBuilder.Label(row, "Value", Place.TopStrip(20), shown, 18, Color.White, TextAlign.Right, bold: true);
        // The cast keeps the fraction: 30 out of 40 fills 0.75 of the bar, where integer division
        // would give 0. The maximum must be above 0.
        var bar = UiBuilder.ProgressBar(row, "Bar", Place.BottomStrip(12), value / (float)max);
        bar.FillColor = MenuStyle.Sand;
    }
}

/// <summary>The shop's weapon displays: each carousel weapon's model, centred on the turntable and scaled to one size.</summary>
public static class ShopWeaponModels
{
    /// <summary>Length in world units a weapon is scaled to on the turntable.</summary>
    public const float DisplayLength = 1.1f;

    public static SceneObject Create(Scene scene, ShopWeapon w, SceneObject turntable)
    {
        var display = scene.CreateObject("Weapon" + w.Index + "_" + w.Key, turntable);
        var model = WeaponModelKeys.ByOwnershipKey[w.Key];
        var o = WeaponModels.Create(scene, model, display);
        var points = WeaponModels.Mesh(model).Positions;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float scale = DisplayLength / MathF.Max(0.01f, WeaponModels.Length(model));
        o.LocalScale = new Vector3(scale);
        o.LocalPosition = -(min + max) / 2 * scale;
        return display;
    }
}
