using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Menus;

/// <summary>
/// Says on screen that a page could not be opened (no browser on this machine, or the opener gave
/// up) and shows its address in large type to copy by hand, with an OK that closes it.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string CanvasName = "LinkNoticeCanvas";
    public const int SortOrder = 80;
    public const string Title = "THE PAGE COULD NOT BE OPENED";
    public const string Explanation = "No web browser could be started on this computer. The address, to open it elsewhere:";

    public Label Address = null!;

    /// <summary>Shows the notice for <paramref name="url"/> over the active scene.</summary>
    public static LinkNotice Show(GameHost host, string url)
    {
        var notice = host.ActiveScene.FindComponent<LinkNotice>(includeInactive: true) ?? Build(host.ActiveScene);
        notice.Address.Text = url;
        notice.Owner.SetActive(true);
        return notice;
    }

    public void Close() => Owner.SetActive(false);

    private static LinkNotice Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas(scene, CanvasName, SortOrder);
        var shade = MenuStyle.ShadeCover(canvas.Owner, "Notice");
        var notice = shade.AddComponent<LinkNotice>();
        var box = UiBuilder.Dialog(shade, "Box", Place.Center(0, 0, 820, 330));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Danger, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 24, 700, 52), Title);
        var why = UiBuilder.Label(box, "Text", Place.TopStrip(60, 96, 50, 50), Explanation, 22, Color.White.WithAlpha(0.9f));
        why.Wrap = true;
        var address = UiBuilder.Panel(box, "AddressBox", Place.TopStrip(56, 166, 40, 40), MenuStyle.Slate, corner: 10);
        notice.Address = UiBuilder.Label(address, "Address", Place.Fill(12, 0, 12, 0), "", 24, MenuStyle.Sand, bold: true);
        notice.Address.AutoShrink = true;
        MenuStyle.ActionButton(box, "Ok", Place.Bottom(0, 22, 200, 60), "OK", notice.Close, UiIcons.Check);
        shade.SetActive(false);
        return notice;
    }
}

/// <summary>Shows the notice for a page the system accepted but could not show after all (the opener reports it later).</summary>
public sealed class LinkFailureWatch : Component
{
    protected override void Update()
    {
        if (Host.System.TryTakeFailedUrl(out var url)) MenuLinks.Failed(Host, url);
    }
}
