/*
 * Checks that menu keys and refused presses have a visible result. Escape cancels a name edit,
 * Return turns to the page of the waiting mission before choosing it, and a press that cannot
 * succeed explains itself in a toast. Each test sets up its state through prefs before the scene
 * opens.
 */
using Platform;

namespace Game.Tests.Menus;

/// <summary>Keys and presses that used to do nothing, silently.</summary>
public class MenuFeedbackTests
{
    /// <summary>
    /// The first frame handles the press and the second lets the key go, so the same key can be
    /// pressed again.
    /// </summary>
    private static void Press(MenuHost m, KeyCode k)
    {
        m.Host.Input.Press(k);
        m.Host.Frame();
        m.Host.Frame();
    }

    [Fact]
    public void Escape_gives_up_editing_the_name_while_the_field_has_the_keyboard()
    {
        using var m = new MenuHost(prefs: p => { p.SetInt(PrefKeys.Name, 1); p.SetString(PrefKeys.Textname, "Ada"); });
        m.Host.RunFor(3.2f);
        m.Click("EditNameButton");
        Assert.True(m.Object("EnterName").GetComponent<InputField>()!.IsFocused);
        m.Host.Input.Type("Bob");
        m.Host.Frame();
        Press(m, KeyCode.Escape);
        Assert.Null(GameObject.Find("MakeProfilePanel"));
        Assert.Null(GameObject.Find("ExitPanel")); // the key was the dialog's, not the menu's exit
        Assert.Equal("Ada", m.Host.Prefs.TryGetString(PrefKeys.Textname, out var n) ? n : "");
    }

    [Fact]
    public void The_mission_selection_opens_on_the_waiting_missions_page_and_return_reaches_it_from_the_other()
    {
        using var m = new MenuHost(SceneNames.LevelSelection, p =>
        {
            // With 1 to 12 completed the waiting mission is 13, on the second page, so
            // First_levels is inactive and Find returns null for it.
            for (int i = 1; i <= 12; i++) p.SetInt(PrefKeys.MissionCompleted(i), 1);
        });
        m.Host.Frame();
        Assert.Null(GameObject.Find("First_levels"));
        m.Click("PrevPage");
        Assert.NotNull(GameObject.Find("First_levels"));
        Press(m, KeyCode.Return); // turns to the page of mission 13
        Assert.Null(GameObject.Find("First_levels"));
        Press(m, KeyCode.Return);
        Assert.Equal(13, m.Host.Prefs.TryGetInt(PrefKeys.CurrentMission, out var n) ? n : 0);
    }

    [Fact]
    public void A_locked_mission_and_free_coins_offline_say_why_nothing_happens()
    {
        // Only mission 1 is won, so mission 2 is the open one and the message for 5 has to name
        // it.
        using var m = new MenuHost(SceneNames.LevelSelection, p => p.SetInt(PrefKeys.MissionCompleted(1), 1));
        m.Host.Frame();
        m.Click("Level_5");
        Assert.False(m.Host.Prefs.HasKey(PrefKeys.CurrentMission));
        Assert.Equal("Mission 5 is locked: win mission 2 to go on.", m.Object(Game.Ui.Toast.LabelName).GetComponent<Text>()!.Value);
        m.Host.RunFor(Game.Ui.Toast.Seconds + 0.5f);
        Assert.Null(GameObject.Find(Game.Ui.Toast.LabelName));

        // The connection drops while the scene is running, so the button must look at it when
        // pressed.
        m.Host.App.Reachability = NetworkReachability.NotReachable;
        m.Click("WatchVideoButton");
        Assert.Equal("No connection: free coins need the internet.", m.Object(Game.Ui.Toast.LabelName).GetComponent<Text>()!.Value);
    }
}
