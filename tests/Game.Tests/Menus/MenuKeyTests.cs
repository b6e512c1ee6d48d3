/*
 * Checks that menu keys do no more than a player could do with the mouse: an open panel or a
 * focused name field takes the key before the buttons behind it. Keys are queued with Input.Press
 * and handled in the next Frame, so each press is followed by one. Scene changes are read partly
 * from PendingLoad, which shows a requested load before the scene has switched.
 */
using Platform;

namespace Game.Tests.Menus;

public class MenuKeyTests
{
    [Fact]
    public void Keys_press_only_the_buttons_a_player_could_click()
    {
        // The stored Name flag keeps the name panel closed, so the keys reach the menu itself.
        using var m = new MenuHost(SceneNames.MainMenu, p => p.SetInt(PrefKeys.Name, 1));
        m.Host.RunFor(3.2f);
        m.Host.Input.Press(KeyCode.Escape); // opens the exit question
        m.Host.Frame();
        var exit = m.Object("MenuCanvas").Transform.Find("ExitPanel")!.GameObject;
        Assert.True(exit.ActiveSelf);
        m.Host.Input.Press(KeyCode.Return); // the start button lies under the question: the key answers it
        m.Host.Frame();
        // One quit and no pending load together show that Return answered the question and did not
        // press the start button as well.
        Assert.Equal(1, m.Services.QuitCount);
        Assert.Null(m.Host.SceneManager.PendingLoad);
    }

    [Fact]
    public void Arrows_page_the_heroes_and_escape_closes_the_panel_before_leaving()
    {
        using var m = new MenuHost(SceneNames.PlayerSelection);
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        m.Host.Input.Press(KeyCode.RightArrow);
        m.Host.Frame();
        Assert.Equal(1, s.CurrentItem);
        // The prefs are empty, so there are no coins and buying the second hero opens Buy_Panel
        // instead.
        m.Host.Input.Press(KeyCode.Return); // buy without the coins: the panel
        m.Host.Frame();
        Assert.True(s.Buy_Panel!.ActiveSelf);
        m.Host.Input.Press(KeyCode.LeftArrow); // under the panel: no paging
        m.Host.Frame();
        Assert.Equal(1, s.CurrentItem);
        m.Host.Input.Press(KeyCode.Escape);
        m.Host.Frame();
        Assert.False(s.Buy_Panel.ActiveSelf);
        Assert.Equal(SceneNames.PlayerSelection, m.Scene);
        m.Host.Frame(); // a key let go between two presses
        m.Host.Input.Press(KeyCode.Escape);
        m.Host.Frame();
        Assert.True(m.RunUntilScene(SceneNames.MainMenu, 0.1f));
    }

    [Fact]
    public void Typing_a_name_is_not_taken_for_menu_keys()
    {
        using var m = new MenuHost();
        m.Host.RunFor(3.2f);
        m.Host.Input.Type("D");
        m.Host.Input.Press(KeyCode.Escape);
        m.Host.Frame();
        Assert.False(m.Object("MenuCanvas").Transform.Find("ExitPanel")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_return_that_ends_a_name_entry_is_the_fields_only()
    {
        using var m = new MenuHost();
        m.Host.RunFor(3.2f);
        m.Host.Input.Type("Ace");
        m.Host.Frame();
        // This single press must submit the name and go no further; a second reaction would show
        // as a pending load.
        m.Host.Input.Press(KeyCode.Return);
        m.Host.Frame();
        Assert.Equal("Ace", m.Host.Prefs.TryGetString(PrefKeys.Textname, out var name) ? name : null);
        Assert.Null(m.Host.SceneManager.PendingLoad); // not also the start button behind the closed panel

        m.Host.Frame();
        m.Host.Input.Press(KeyCode.Return); // the next press is the menu's again
        m.Host.Frame();
        Assert.Equal(SceneNames.PlayerSelectionLoading, m.Host.SceneManager.PendingLoad);
    }
}
