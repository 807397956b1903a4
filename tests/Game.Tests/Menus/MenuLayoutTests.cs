/*
 * Checks the menu layout tables and the look of the screens built by the game. The first tests
 * load the game's own tables and feed small faulty ones to MenuLayout.Parse, reading the error
 * text. The others open real scenes on a MenuRig and go through the components found there:
 * buttons must lie within the window at several sizes, and dark captions must not have a dark
 * outline.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Menus;

public class MenuLayoutTests
{
    [Fact]
    public void The_screens_layouts_load()
    {
        Assert.True(MenuLayouts.MainMenu.Has("play"));
        Assert.True(MenuLayouts.Shop.Has("buy"));
        Assert.True(MenuLayouts.Start.Has("consent"));
        var play = MenuLayouts.MainMenu["play"];
        // Width first, then height. Swapped columns would get past the Has checks above but fail
        // here.
        Assert.Equal(new Vector2(400, 124), play.Size);
    }

    private const string Header = "element | place | x | y | w | h\n";

    [Theory]
    [InlineData("play | right | 70 | 0 | 400 | 124\nplay | left | 0 | 0 | 10 | 10", "line 3 (play): element 'play' is listed twice")]
    [InlineData("play | middle | 0 | 0 | 10 | 10", "line 2 (play): place 'middle' is not one of")]
    [InlineData("play | center | 0 | 0 | 0 | 10", "line 2 (play): the element has no area")]
    [InlineData("play | top-right | -40 | 10 | 100 | 40", "line 2 (play): the element reaches off the 1280×720 screen")]
    [InlineData("play | bottom | 0 | 10 | 1400 | 40", "reaches off")]
    [InlineData("play | center | 0 | x | 10 | 10", "line 2 (play): 'y' is 'x', not a number")]
    public void A_bad_layout_row_is_named_in_the_message(string rows, string expected)
    {
        var e = Assert.Throws<ContentException>(() => MenuLayout.Parse("test layout", Header + rows));
        // The message has to open with the table's name, so an author knows which table to look
        // in; the rest is matched as a fragment.
        Assert.StartsWith("test layout", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Asking_for_an_element_the_table_lacks_names_it()
    {
        var layout = MenuLayout.Parse("test layout", Header + "play | center | 0 | 0 | 10 | 10");
        Assert.Equal("test layout: no element 'store' in the layout", Assert.Throws<ContentException>(() => layout["store"]).Message);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Every_menu_button_lies_inside_the_window_at_any_size(int width, int height)
    {
        using var rig = new MenuRig();
        // Set before a scene is opened, so its first frame is already laid out for this window
        // size. The rectangles are read after DrawUi, since ScreenRect is nullable and is
        // unwrapped without a check.
        rig.Host.Ui.ScreenSize = new Vector2(width, height);
        foreach (var scene in new[] { "MainMenu", "WeaponSlection" })
        {
            rig.Open(scene);
            rig.Host.DrawUi();
            var buttons = rig.Host.ActiveScene.FindComponents<Button>();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.ScreenRect!.Value;
                // One pixel of slack on each side absorbs rounding when the layout is scaled: in
                // an 800 wide window a right edge at 801 passes and 802 fails.
                Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1,
                    $"{scene}: '{b.Owner.Name}' at {r} is outside {width}×{height}");
            }
        }
    }
}

public class DarkCaptionTests
{
    /// <summary>
    /// Brightness as the eye sees it, with green weighing most: pure green gives 0.7152 and pure
    /// blue 0.0722, so blue letters count as dark under the 0.3 limit below.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    // a dark outline round dark letters (the gold action buttons' ink captions) reads as a smudge
    [Theory]
    [InlineData("StartScreen")]
    [InlineData("MainMenu")]
    [InlineData("WeaponSlection")]
    [InlineData("GamePlay")]
    public void No_dark_caption_carries_a_dark_halo(string scene)
    {
        using var rig = new MenuRig();
        rig.Open(scene);
        // the settings screen's chosen tab turns its caption to ink
        if (scene == "MainMenu") rig.Click("MenuCanvas/MainPanel/Settings");
        // Inactive labels are included, so captions on panels that are closed at this moment are
        // checked as well.
        var labels = rig.Host.ActiveScene.FindComponents<Label>(includeInactive: true).ToList();
        Assert.NotEmpty(labels);
        foreach (var l in labels)
        {
            // a title's drop shadow is dark on purpose
            if (Luma(l.Color) >= 0.3f || l.Outline.A <= 0 || l.Owner.Name == "Shadow") continue;
            // The two limits leave a gap on purpose of the check: letters below 0.3 need an
            // outline of at least 0.5, so a mid-grey outline of 0.4 fails too.
            Assert.True(Luma(l.Outline) >= 0.5f, $"'{l.Text}' ({l.Owner.Name}) is dark text with a dark outline");
        }
    }
}
