/*
 * Drives the main menu through a MenuWorld as a player would: a test clicks or drags objects by
 * name or presses keys, lets game time pass with Idle so that fades and dialogs can finish, then
 * reads ScenesLoaded, Reports, OpenedUrls or the stored preferences. ConfigMain keeps the chosen
 * picture and the edition in static members, so tests for other editions create the world with
 * load: false, set VERSION_APP and only then call Load. Tests that need special preferences pass
 * them in before the menu starts. AssertLaidOut holds the geometric rules that the layout tests
 * share.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Tests.Menu;

/// <summary>The menu scene on the committed pack: tiles, switches, links behind the gate, the rate prompt, leaving.</summary>
public sealed class MainMenuTests
{
    [Fact]
    public void The_grid_holds_a_hundred_numbered_tiles_from_the_editions_two_templates()
    {
        using var w = new MenuWorld();
        // EditionTemplates picks the tile templates by edition; with the default edition that is
        // the v4 field.
        var templates = w.Menu.EditionTemplates();
        Assert.Same(w.Menu._prefab_GridItemv4, templates);

        var cells = w.Scroll.GetItemsList();
        Assert.Equal(100, cells.Count);
        for (int i = 1; i <= 100; i++)
        {
            // Cells are stored from 0 and tiles numbered from 1, so cells[84] holds tile85, the
            // first with the second frame.
            var tile = cells[i - 1].ChildObj!;
            Assert.Equal("tile" + i, tile.name);
            Assert.Equal(i, tile.GetComponent<MainMenu_GrigItem>()!.ItemId);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.GetComponent<SpriteRenderer>()!.spriteName);
            // Tile 85 is the first of the second kind, told apart by its frame.
            string frame = tile.transform.Find("frame")!.gameObject.GetComponent<SpriteRenderer>()!.spriteName;
            Assert.Equal(i < 85 ? "tile_frame_1" : "tile_frame_2", frame);
        }
        // The cells are as large as the first template's picture.
        Assert.Equal(new Vector2(180, 135), cells[0].ItemSize);
    }

    [Fact]
    public void The_greeting_says_hello_then_choose_after_hellos_length()
    {
        using var w = new MenuWorld();
        w.Idle(4f);
        var voices = w.Engine.Audio.History.Where(r => r.OneShot).ToList();
        Assert.Equal(2, voices.Count);
        Assert.Equal("Sound/ru/hello-ru", voices[0].Clip.name);
        Assert.StartsWith("Sound/ru/choose", voices[1].Clip.name);
        // The second voice must start when the first ends: start time plus clip length, within
        // 0.02 seconds.
        Assert.Equal(voices[0].Time + voices[0].Clip.length, voices[1].Time, 0.02);
    }

    [Fact]
    public void A_tile_tapped_starts_its_picture_through_the_fade_with_the_busy_indicator()
    {
        using var w = new MenuWorld();
        w.Click("tile3");
        Assert.Equal(3, ConfigMain.ISelectImg);
        // The choice is stored at once, but the scene waits for the fade; Skip(1) passes over the
        // menu's own load.
        Assert.Empty(w.ScenesLoaded.Skip(1));

        w.Idle(0.7f);
        Assert.Equal(["MainMenu", "Game"], w.ScenesLoaded);
        Assert.Equal(BusyIndicatorStyle.LargeInverted, w.Engine.Busy.Style);
    }

    [Fact]
    public void A_child_tapping_again_during_the_fade_starts_only_one_game()
    {
        using var w = new MenuWorld();
        w.Click("tile3");
        // 0.2 seconds is still inside the fade, so the second tap meets a game that is already
        // starting and must change neither the chosen picture nor the number of loads.
        w.Idle(0.2f);
        w.Click("tile4");
        w.Idle(1f);
        Assert.Equal(3, ConfigMain.ISelectImg);
        Assert.Single(w.ScenesLoaded, s => s == "Game");
    }

    [Theory]
    [InlineData("buttonFb")]
    [InlineData("buttonEmail")]
    [InlineData("buttonRank")]
    public void A_link_or_the_rate_button_tapped_during_the_fade_to_the_game_opens_no_dialog(string button)
    {
        using var w = new MenuWorld();
        w.Click("tile3");
        w.Idle(0.2f);
        w.Click(button);
        w.Idle(1f);
        // Reports covers the whole run, so a dialog that opened and closed again would be found
        // too; a timeScale of 1 shows that time was not left stopped.
        Assert.DoesNotContain(w.Reports, r => r.StartsWith("popup", StringComparison.Ordinal));
        Assert.Equal(["MainMenu", "Game"], w.ScenesLoaded);
        Assert.Equal(1f, w.Engine.Time.timeScale);
    }

    [Fact]
    public void A_tile_released_at_the_end_of_a_drag_starts_nothing()
    {
        using var w = new MenuWorld();
        w.Drag("tile5", -300, 15);
        w.Idle(1f);
        Assert.Equal(["MainMenu"], w.ScenesLoaded);
        // The grid follows the drag of -300 to the left; asking for more than 200 proves that a
        // drag took place without fixing the exact distance.
        Assert.True(w.GridX < w.Scroll.RectScrollConteiner.x - 200, $"the grid moved: {w.GridX}");
    }

    [Fact]
    public void A_tile_released_while_a_dialog_is_open_starts_nothing()
    {
        using var w = new MenuWorld();
        w.Click("buttonFb");
        w.Idle(0.7f);
        Assert.True(PopUp_Controller.isPopUpOpen);
        // The lower-left tile lies outside the gate's frame.
        w.Click("tile3");
        w.Idle(1f);
        Assert.Equal(["MainMenu"], w.ScenesLoaded);
        // A tap that got through would have stored 3, so the blocked one did not even change the
        // selection.
        Assert.Equal(1, ConfigMain.ISelectImg);
    }

    public static TheoryData<string, string, int, string> Switches => new()
    {
        // button, preference, value after one touch (from the defaults: music on, manual, text off), sprite shown
        { "buttonMusic", "isPlayMusic", 0, "music_off" },
        { "buttonTextMode", "isTextMode", 1, "text_on" },
        { "buttonModeAuto", "isManualMode", 0, "auto_on-ru" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_changes_its_setting_stores_it_and_shows_it(string button, string key, int stored, string sprite)
    {
        using var w = new MenuWorld();
        w.Click(button);
        Assert.Equal(stored, w.Engine.Preferences.GetInt(key));
        Assert.Equal(sprite, w.Engine.Find(button)!.GetComponent<SpriteRenderer>()!.spriteName);
        // A second Preferences object reads the same file, so the value must have reached the disk
        // and not just memory.
        var saved = new Preferences(w.Engine.Options.PreferencesPath, new Log { ToStderr = false });
        Assert.Equal(stored, saved.GetInt(key));
    }

    [Theory]
    [InlineData(1, "buttonModeManual")] // manual already on
    [InlineData(0, "buttonModeAuto")]   // automatic already on
    public void Touching_the_half_already_on_changes_nothing_and_stores_nothing(int manual, string button)
    {
        using var w = new MenuWorld(prefs: p => p.SetInt("isManualMode", manual));
        // The text of the whole file and both sprite names are taken before the click, so a write
        // or redraw that alters them shows up in the comparison.
        string before = File.ReadAllText(w.Engine.Options.PreferencesPath);
        var sprites = (w.Engine.Find("buttonModeManual")!.GetComponent<SpriteRenderer>()!.spriteName,
            w.Engine.Find("buttonModeAuto")!.GetComponent<SpriteRenderer>()!.spriteName);

        w.Click(button);

        Assert.Equal(manual == 1, ConfigMain.IsManualMode);
        Assert.Equal(before, File.ReadAllText(w.Engine.Options.PreferencesPath));
        Assert.Equal(sprites, (w.Engine.Find("buttonModeManual")!.GetComponent<SpriteRenderer>()!.spriteName,
            w.Engine.Find("buttonModeAuto")!.GetComponent<SpriteRenderer>()!.spriteName));
        // The comparison above would also pass if both pictures were wrong from the start, so the
        // expected pair is checked as well.
        Assert.Equal(manual == 1 ? ("manual_on-ru", "auto_off-ru") : ("manual_off-ru", "auto_on-ru"), sprites);
    }

    [Fact]
    public void The_music_switch_fades_the_menu_music_out_and_in()
    {
        using var w = new MenuWorld();
        var source = w.Engine.FindObjectOfType<backgroundMusic>()!.script_Audio!;
        w.Idle(1f);
        // Checked first, since a silent start would let the fade to 0 below pass without proving
        // anything.
        Assert.True(source.isPlaying && source.volume > 0.1f);
        w.Click("buttonMusic");
        w.Idle(1f);
        Assert.Equal(0f, source.volume, 0.01f);
        w.Click("buttonMusic");
        w.Idle(1f);
        Assert.True(source.volume > 0.1f);
    }

    /// <summary>
    /// Button, the analytics event it logs and the address it opens. In the store search, spaces in
    /// the publisher's name become plus signs; the mail address carries the edition as subject and
    /// an empty body.
    /// </summary>
    public static TheoryData<string, string, string> Links => new()
    {
        { "buttonFb", "MainMenu_FB", ConfigMain.GROUP_PAGE_FB },
        { "buttonBk", "MainMenu_BK", ConfigMain.GROUP_PAGE_BK },
        { "buttonApp", "MainMenu_OtherApp", "market://search?q=pub:" + ConfigMain.STORE_PUBLISHER.Replace(' ', '+') },
        { "buttonEmail", "MainMenu_Email", "mailto:" + ConfigMain.SUPPORT_EMAIL + "?subject=EditionD&body=" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_opens_only_after_the_gate_is_passed_and_logs_its_event(string button, string analytics, string url)
    {
        using var w = new MenuWorld();
        var events = new List<string>();
        // Attached after the menu has started, so start-up events are not in the list and the
        // final check can demand exactly one entry.
        w.Engine.Analytics.Logged += events.Add;

        // Left with Escape: nothing opens, nothing is logged.
        w.Click(button);
        Assert.Empty(w.Engine.Urls.OpenedUrls);
        w.Idle(0.7f);
        w.Key(KeyCode.Escape);
        w.Idle(0.7f);
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.Empty(w.Engine.Urls.OpenedUrls);
        Assert.DoesNotContain(analytics, events);

        w.Click(button);
        // The first, abandoned try must leave nothing behind: one address and one event in total
        // after the second.
        w.PassGate();
        Assert.Equal([url], w.Engine.Urls.OpenedUrls);
        Assert.Equal([analytics], events);
    }

    /// <summary>
    /// The Cyrillic letter is two bytes in UTF-8, D1 and 91, and each is escaped by itself. Empty
    /// text gives empty text.
    /// </summary>
    [Theory]
    [InlineData("EditionD", "EditionD")]
    [InlineData("a b+c", "a%20b%2Bc")]  // spaces reach the mail program as %20, a plus stays a plus
    [InlineData("ё", "%D1%91")]
    [InlineData("", "")]
    public void MyEscapeURL_percent_encodes_with_spaces_as_percent_20(string text, string escaped)
    {
        Assert.Equal(escaped, MainMenu_mainScript.MyEscapeURL(text));
    }

    [Fact]
    public void The_rate_prompt_due_at_start_opens_a_second_after_and_from_its_button_at_once()
    {
        // The second menu start makes the prompt due.
        using var w = new MenuWorld(prefs: p => p.SetInt("EventsUntilPrompt", 1), load: false);
        w.Engine.Scenes.LoadScene(QuizScenes.MainMenu);
        w.Frame();
        // 0.9 and then 0.2 more seconds put the two checks on either side of the one-second delay.
        w.Idle(0.9f);
        Assert.False(w.Shown("PopUp_RateApp"));
        w.Idle(0.2f);
        Assert.True(w.Shown("PopUp_RateApp"));
        w.Click("remindBtn");
        w.Idle(0.7f);

        // Reports already holds the first showing, so the count is compared before and after. Two
        // frames are far less than the second's delay at start, so the button must open the dialog
        // at once.
        int before = w.Reports.Count(r => r == "popup PopUp_RateApp shown");
        w.Click("buttonRank");
        w.Frame();
        w.Frame();
        Assert.Equal(before + 1, w.Reports.Count(r => r == "popup PopUp_RateApp shown"));
    }

    [Fact]
    public void The_rate_answer_asks_the_gate_and_then_opens_the_store_page()
    {
        using var w = new MenuWorld();
        w.Click("buttonRank");
        w.Idle(0.7f);
        w.Click("rateBtn");
        w.Idle(0.7f);
        // Choosing to rate only leads to the gate; the store address may be opened after PassGate
        // and not before.
        Assert.Empty(w.Engine.Urls.OpenedUrls);
        Assert.True(w.Shown("PopUp_ParentLock"));
        w.PassGate();
        Assert.Equal(["market://details?id=" + ConfigMain.GetCurrentAppID()], w.Engine.Urls.OpenedUrls);
    }

    [Fact]
    public void Escape_asks_whether_to_leave_and_yes_ends_the_program()
    {
        using var w = new MenuWorld();
        w.Key(KeyCode.Escape);
        w.Idle(0.7f);
        Assert.True(w.Shown("PopUp_Exit"));
        // Showing the dialog is not yet a request to quit; that comes with the yes button.
        Assert.False(w.Engine.IsQuitRequested);

        w.Click("yesBtn");
        w.Idle(0.7f);
        Assert.True(w.Engine.IsQuitRequested);
        Assert.Contains("quit PopUp_Exit", w.Reports);
    }

    [Theory]
    [InlineData("noBtn")]
    [InlineData("buttonClose")]
    [InlineData("Escape")]
    public void No_close_and_Escape_keep_the_program_and_the_menu(string answer)
    {
        using var w = new MenuWorld();
        w.Key(KeyCode.Escape);
        w.Idle(0.7f);
        if (answer == "Escape") w.Key(KeyCode.Escape);
        else w.Click(answer);
        w.Idle(0.7f);

        Assert.False(w.Engine.IsQuitRequested);
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.True(w.Engine.Find("PopUp_Exit") is null, "the dialog is hidden");
        // The menu answers again: a tile starts the game.
        w.Click("tile2");
        w.Idle(0.7f);
        Assert.Contains("Game", w.ScenesLoaded);
    }

    [Fact]
    public void Back_from_the_game_returns_to_the_menu_with_the_grid_where_it_rested()
    {
        // No rate prompt at the second menu start: it would stand between the child and the tiles.
        using var w = new MenuWorld(prefs: p => p.SetInt("RateNotShow", 1));
        w.Drag("tile8", -400, 12);
        // The grid may go on moving after the release, so the resting place is read only after
        // Settle.
        w.Settle();
        float rested = w.GridX;
        Assert.True(rested < -700, $"rested at {rested}");

        w.Click("tile10");
        w.Idle(1f);
        Assert.Equal("Game", w.ScenesLoaded[^1]);
        w.Key(KeyCode.Escape);
        w.Idle(1f);
        Assert.Equal(["MainMenu", "Game", "MainMenu"], w.ScenesLoaded);
        // Compared without tolerance: the menu is loaded anew and must put the grid back at the
        // very position it had.
        Assert.Equal(rested, w.GridX);

        // And with the back button.
        w.Click("tile10");
        w.Idle(3f);
        w.Click("buttonBack");
        w.Idle(1f);
        Assert.Equal("MainMenu", w.ScenesLoaded[^1]);
        Assert.Equal(rested, w.GridX);
    }

    [Theory]
    [InlineData(ConfigMain.APP_VERSION.EditionA)]
    [InlineData(ConfigMain.APP_VERSION.EditionB)]
    public void Editions_without_text_mode_hide_its_switch_and_move_the_play_mode_pair(ConfigMain.APP_VERSION edition)
    {
        using var w = new MenuWorld(load: false);
        // The edition has to be set before Load, because the button layout and the tile templates
        // depend on it.
        ConfigMain.VERSION_APP = edition;
        w.Load();
        Assert.False(w.Menu.buttonTextMode.gameObject.activeSelf);
        Assert.Equal(44, w.Menu.buttonModeManual.transform.position.X);
        Assert.Equal(-169, w.Menu.buttonModeAuto.transform.position.X);
        Assert.Same(edition == ConfigMain.APP_VERSION.EditionA ? w.Menu._prefab_GridItem : w.Menu._prefab_GridItemv2, w.Menu.EditionTemplates());
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1600, 768)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(768, 1024)]
    public void Every_button_lies_inside_the_view_and_none_overlaps_another_or_the_grid(int width, int height)
    {
        using var w = new MenuWorld(width, height);
        AssertLaidOut(w);
    }

    [Theory]
    [InlineData(ConfigMain.APP_VERSION.EditionA, 1024, 768)]
    [InlineData(ConfigMain.APP_VERSION.EditionA, 1600, 768)]
    [InlineData(ConfigMain.APP_VERSION.EditionB, 1600, 768)]
    public void Editions_without_text_mode_keep_the_title_clear_of_the_moved_play_mode_pair(ConfigMain.APP_VERSION edition, int width, int height)
    {
        using var w = new MenuWorld(width, height, load: false);
        ConfigMain.VERSION_APP = edition;
        w.Load();
        AssertLaidOut(w);
    }

    [Fact]
    public void A_resized_window_lays_the_menu_out_anew_and_the_grid_keeps_its_place()
    {
        using var w = new MenuWorld();
        w.Drag("tile8", -400, 12);
        w.Settle();
        // The grid's place is measured from its window's left edge, since that edge may itself
        // move when the view changes.
        float offset = w.GridX - w.Scroll.RectScrollConteiner.x;

        w.Engine.Screen.Resize(1600, 768);
        w.Frame();
        AssertLaidOut(w);
        Assert.Equal(1382.4f, ConfigMain.CameraSize.X, 0.1f);
        Assert.Equal(offset, w.GridX - w.Scroll.RectScrollConteiner.x, 0.01f);
        Assert.True(w.Menu.titleLogo!.gameObject.activeSelf, "a wide strip shows the title");

        // A portrait window: a taller view, more rows, the same hundred tiles.
        w.Engine.Screen.Resize(768, 1024);
        w.Frame();
        AssertLaidOut(w);
        Assert.False(w.Menu.titleLogo!.gameObject.activeSelf);
        Assert.Equal(100, w.Scroll.GetItemsList().Count);
        Assert.True(w.Scroll.UIScrollView.GetGridSize().Y > 3);
        // A tile near the middle of the window still starts its picture.
        var window = w.Scroll.RectScrollConteiner;
        // A tile is 180 wide, so with columns up to 240 apart one lies within 120 of the window's
        // middle; First takes the earliest such tile.
        var middle = w.Scroll.GetItemsList().Select(c => c.ChildObj!).First(t => Math.Abs(t.transform.position.X - (window.x + window.width / 2)) < 120);
        w.Click(middle.name);
        Assert.Equal(middle.GetComponent<MainMenu_GrigItem>()!.ItemId, ConfigMain.ISelectImg);
        w.Idle(0.7f);
        Assert.Equal("Game", w.ScenesLoaded[^1]);
    }

    private static void AssertLaidOut(MenuWorld w)
    {
        var cam = w.Engine.MainCamera!;
        // The view is taken as centred on the origin, so its edges lie at plus and minus these
        // values.
        float halfW = cam.viewWidth / 2, halfH = cam.viewHeight / 2;
        var buttons = w.Engine.FindObjectsOfType<buttonsController>().Select(b => (b.gameObject.name, Box: b.GetComponent<BoxCollider2D>()!.bounds)).ToList();
        // Editions A and B hide the text switch, and the hidden object is not found, so they have
        // 8 buttons and not 9.
        Assert.Equal(ConfigMain.VERSION_APP is ConfigMain.APP_VERSION.EditionA or ConfigMain.APP_VERSION.EditionB ? 8 : 9, buttons.Count);
        var window = w.Scroll.RectScrollConteiner;
        // Each button is checked against the view, the grid and the other buttons. For the grid,
        // half the height times 1.1 gives the factor 0.55: a button 100 high reaches 55 below its
        // centre when pressed, which must still be above the grid's top edge.
        foreach (var (name, box) in buttons)
        {
            Assert.True(box.min.X >= -halfW && box.max.X <= halfW && box.min.Y >= -halfH && box.max.Y <= halfH, $"{name} leaves the view: {box}");
            // Grown by a tenth while pressed, it still stays clear of the grid.
            Assert.True(box.center.Y - box.size.Y * 0.55f > window.y + window.height, $"{name} reaches into the grid");
            // The comparisons are strict, so edges that only touch are no overlap. Buttons are
            // told apart by name.
            foreach (var (other, b) in buttons)
                if (other != name)
                    Assert.False(box.min.X < b.max.X && b.min.X < box.max.X && box.min.Y < b.max.Y && b.min.Y < box.max.Y, $"{name} overlaps {other}");
        }
        // The title, where it shows, is drawn over no button.
        if (w.Menu.titleLogo is { } logo && logo.gameObject.activeInHierarchy)
        {
            // This rectangle has a lower corner and a size where the colliders have min and max,
            // so its far edges are computed in the test below.
            var t = logo.GetBounds();
            foreach (var (name, b) in buttons)
                Assert.False(t.x < b.max.X && b.min.X < t.x + t.width && t.y < b.max.Y && b.min.Y < t.y + t.height, $"the title covers {name}");
        }
        // The grid window is inside the view, and the bottom corners hold no button.
        Assert.True(window.x >= -halfW && window.x + window.width <= halfW && window.y >= -halfH);
        // A lowest edge above 0 keeps the whole lower half of the view free of buttons, which
        // includes both bottom corners.
        Assert.All(buttons, b => Assert.True(b.Box.min.Y > 0));
    }
}
