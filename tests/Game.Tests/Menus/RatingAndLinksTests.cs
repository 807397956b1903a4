/*
 * Checks the rating panel and the links that leave the game. MenuRig's system facts record each
 * accepted page instead of starting a browser, so the tests read OpenedUrls to see what would have
 * opened and the log to see what was refused. Three stars stay inside the game, four or five open
 * the store page, and a refused address from the menu brings up a notice that shows it.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using GameState = DustCommando.Game.State;

namespace DustCommando.Game.Tests.Menus;

public class RatingAndLinksTests
{
    private const string Box = "MenuCanvas/RatingPanel/Box";

    private static MenuRig RatingPanel()
    {
        var rig = new MenuRig().Open("MainMenu");
        rig.Click("MenuCanvas/MainPanel/Links/Rate");
        Assert.True(rig.Shown("MenuCanvas/RatingPanel"));
        // Submit stays hidden until a star has been clicked.
        Assert.False(rig.Shown(Box + "/Submit"));
        return rig;
    }

    /// <summary>
    /// Reads the five stars from left to right and tells for each whether it has the lit colour.
    /// The query is lazy, so it looks at the images when the assertion walks through it.
    /// </summary>
    private static IEnumerable<bool> Yellow(MenuRig rig) =>
        Enumerable.Range(1, 5).Select(i => rig.Get<Image>($"{Box}/Stars/Star{i}").Color == Ratingss.StarOn);

    [Fact]
    public void Three_stars_colour_three_and_thank_without_opening_the_store()
    {
        using var rig = RatingPanel();
        rig.Click(Box + "/Stars/Star3");
        Assert.Equal([true, true, true, false, false], Yellow(rig));
        Assert.True(rig.Shown(Box + "/Thankyou"));
        Assert.True(rig.Shown(Box + "/Submit"));
        Assert.Empty(rig.System.OpenedUrls);
        // The log is a list, so this compares whole lines; a longer line that merely contains the
        // word would not match.
        Assert.DoesNotContain("Open", rig.Log);
        rig.Click(Box + "/Submit");
        Assert.False(rig.Shown("MenuCanvas/RatingPanel"));
    }

    [Fact]
    public void Five_stars_open_the_store_page_and_four_afterwards_recolours_and_opens_it_again()
    {
        using var rig = RatingPanel();
        rig.Click(Box + "/Stars/Star5");
        Assert.Equal([true, true, true, true, true], Yellow(rig));
        Assert.Equal([MenuLinks.DefaultStorePageUrl], rig.System.OpenedUrls);
        rig.Click(Box + "/Stars/Star4");
        Assert.Equal([true, true, true, true, false], Yellow(rig));
        // The second rating adds a second visit: each click on four or five stars opens the page
        // anew.
        Assert.Equal(2, rig.System.OpenedUrls.Count);
        Assert.Equal(2, rig.Log.Count(l => l == "Open"));
    }

    [Fact]
    public void Links_open_only_web_addresses_and_a_refused_one_is_logged()
    {
        using var rig = new MenuRig().Open("MainMenu");
        var holder = rig.Host.ActiveScene.CreateObject("Holder").AddComponent<PP_URL>();
        // No URL has been assigned yet, so this call opens the default privacy page, the first
        // entry expected below.
        holder.Link_PP();
        holder.URL = "https://example.org/terms";
        holder.Link_PP();
        holder.URL = "file:///etc/passwd";
        holder.Link_PP();
        holder.URL = "xdg-open; rm -rf ~";
        holder.Link_PP();
        // Only the two web addresses arrive, in the order of the calls; the file address and the
        // plain text are refused and logged.
        Assert.Equal([MenuLinks.DefaultPrivacyPolicyUrl, "https://example.org/terms"], rig.System.OpenedUrls);
        Assert.Contains("Could not open the page 'file:///etc/passwd'", rig.Log);
        Assert.Contains("Could not open the page 'xdg-open; rm -rf ~'", rig.Log);
    }

    [Fact]
    public void A_page_that_cannot_be_opened_is_said_on_screen_with_its_address()
    {
        using var rig = new MenuRig().Open("MainMenu");
        // an address the system refuses to hand to a browser stands for a machine without one
        GameState.GameServices.Of(rig.Host).PrivacyPolicyUrl = "file:///etc/passwd";
        rig.Click("MenuCanvas/MainPanel/Links/Privacy");
        Assert.Empty(rig.System.OpenedUrls);
        // The notice sits on a canvas of its own, which is why its path starts at
        // LinkNotice.CanvasName and not at MenuCanvas.
        Assert.True(rig.Shown(LinkNotice.CanvasName + "/Notice"));
        Assert.Equal("file:///etc/passwd", rig.Text(LinkNotice.CanvasName + "/Notice/Box/AddressBox/Address"));
        Assert.Contains("Could not open the page 'file:///etc/passwd'", rig.Log);
        rig.Click(LinkNotice.CanvasName + "/Notice/Box/Ok");
        Assert.False(rig.Shown(LinkNotice.CanvasName + "/Notice"));
    }
}
