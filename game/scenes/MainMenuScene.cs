/*
 * Builds the main menu entirely in code: the 3D showroom behind it, the background music, and one
 * canvas holding the menu, its dialogs and the loading panel. Build creates the MenuHandling and
 * ProfileName components first, binds buttons to their methods, then fills their fields with the
 * widgets as these are made. PlayerPrefs supplies the hero in play, the chosen picture, the player
 * name and the flag that tells a first name entry from an edit. Creation order also decides
 * layering, so the store notice and then the loading panel come last.
 */
using Platform;

namespace Game.Scenes;

/// <summary>"MainMenu": title, coin balance, profile, start, store links, music switch, exit, and the first-visit loading panel.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// LoadingScene draws this text too, so a change shows on the loading screens as well as in
    /// both titles here.
    /// </summary>
    public const string GameTitle = "SKYLINE SENTINEL";

    public static void Build(Scene scene)
    {
        // The app's first scene makes the ad object; it lives for the whole run.
        AdsObject.Ensure();
        // With nothing stored yet the item number falls back to 0.
        ShowroomStage.Build(PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0), new(3.2f, 0, 0), withVehicle: false);

        var music = new GameObject("BackgroundMusic") { Tag = Tags.BSound };
        var source = music.AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", 32f);
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = 0.5f;
        // SoundMain gets the very source configured above, so clip, loop and volume are set in
        // this one place.
        music.AddComponent<SoundMain>().BG_sounds = source;
        music.AddComponent<MusicSetting>();

        var canvas = UiKit.Canvas("MenuCanvas");
        canvas.AddComponent<TitleCanvasC>();
        // Must exist before any button below, since the buttons take its methods as click
        // handlers; its panel and text fields are filled in later, as each widget is built.
        var menu = canvas.AddComponent<MenuHandling>();
        var profile = canvas.AddComponent<ProfileName>();

        // Left side shade so the buttons read well over the 3D hero.
        var shade = UiKit.Element(canvas, "Shade", Anchor.Left, 330, 0, 660, 2000);
        // Lets clicks pass, because the shade is decoration that covers the left part of the
        // screen.
        UiKit.AddImage(shade, Palette.Backdrop.WithAlpha(0.82f), catchesClicks: false);

        var main = UiKit.Fill(canvas, "Main_panel");
        menu.Main_panel = main;
        UiKit.Label(main, "Title", GameTitle, Anchor.TopLeft, 330, 170, 620, 80, 58, Palette.Text, bold: true).Shadow = new Color(0, 0, 0, 0.85f);
        UiKit.Label(main, "Subtitle", "HERO  |  CAR  |  DRONE", Anchor.TopLeft, 330, 228, 620, 36, 24, Palette.Accent, bold: true);
        var underline = UiKit.Element(main, "Title_Line", Anchor.TopLeft, 330, 256, 240, 6);
        UiKit.AddImage(underline, Palette.Accent, 3, catchesClicks: false);

        menu.score_txt = UiKit.CoinBalance(main, Anchor.TopRight, -140, 48);

        UiKit.Button(main, "StartButton", "PLAY", Anchor.TopLeft, 330, 350, 380, 96, menu.Start_btn, ButtonStyle.Primary, 44);
        UiKit.Button(main, "RateButton", "RATE US", Anchor.TopLeft, 205, 460, 240, 60, menu.rate_us, ButtonStyle.Secondary, 24);
        UiKit.Button(main, "MoreGamesButton", "MORE GAMES", Anchor.TopLeft, 455, 460, 240, 60, menu.More_Games, ButtonStyle.Secondary, 24);
        UiKit.Button(main, "OtherGameButton", "NEW GAME: ROOFTOPS", Anchor.TopLeft, 330, 532, 490, 60, menu.Other_Game, ButtonStyle.Muted, 24);
        UiKit.RoundButton(main, "MusicOn", "sound", "Music on", Anchor.BottomLeft, 70, -80, menu.volume_on, ButtonStyle.Success);
        UiKit.RoundButton(main, "MusicOff", "mute", "Music off", Anchor.BottomLeft, 170, -80, menu.volume_off, ButtonStyle.Muted);
        UiKit.Button(main, "ExitButton", "EXIT", Anchor.BottomRight, -110, -60, 170, 60, menu.exit_game, ButtonStyle.Danger, 26);
        // Create runs once, here during the build; the button keeps the Open method of that one
        // panel.
        UiKit.Button(main, "SettingsButton", "SETTINGS", Anchor.BottomRight, -300, -60, 190, 60, SettingsPanel.Create().Open, ButtonStyle.Secondary, 24);

        // Profile card: the chosen picture, the name, and buttons to change either.
        var card = UiKit.Panel(main, "ProfileCard", Anchor.TopLeft, 200, 60, 360, 96);
        var slot = UiKit.Element(card, "PictureSlot", Anchor.Left, 52, 0, 76, 76);
        UiKit.AddImage(slot, Palette.PanelLight, 38, Palette.PanelEdge, catchesClicks: false);
        // Shown until a picture is chosen: the chosen one is drawn over it.
        UiKit.Label(slot, "NoPicture", "?", Anchor.Center, 0, 0, 76, 76, 40, Palette.TextDim, bold: true);
        // Pictures are numbered from 1 and the array from 0, so picture 3 sits at index 2. The
        // picker buttons further down use the same numbering.
        var pics = new GameObject?[Avatars.Count];
        for (int p = 1; p <= pics.Length; p++)
        {
            pics[p - 1] = Avatars.Badge(slot, "Picture_" + p, p, Anchor.Center, 0, 0, 72);
            // The badges all lie on the same spot in the slot, so they start hidden and the
            // question mark shows through.
            pics[p - 1]!.SetActive(false);
        }
        profile.Profile_pics = pics;
        profile.TextName = UiKit.Label(card, "PlayerName", "Name", Anchor.Left, 200, -16, 200, 40, 28, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        var editName = UiKit.Button(card, "EditNameButton", "EDIT NAME", Anchor.Left, 160, 24, 120, 32, profile.ShoeEditPanel, ButtonStyle.Secondary, 16);
        // Gets no handler yet because the picker it opens is built further down; the listener is
        // added there.
        var changePicture = UiKit.Button(card, "ChangePicture", "PICTURE", Anchor.Left, 290, 24, 120, 32, null, ButtonStyle.Secondary, 16);

        // Picture choice: one button per picture, the check mark on the chosen one.
        var picker = UiKit.Dialog(canvas, "PicturePanel", 760, 380, out var pickerBox);
        UiKit.Label(pickerBox, "Heading", "CHOOSE YOUR PICTURE", Anchor.Top, 0, 50, 700, 50, 34, Palette.Text, bold: true);
        var buttons = new GameObject?[Avatars.Count];
        for (int p = 1; p <= buttons.Length; p++)
        {
            // Buttons stand 120 apart from -300: picture 1 at -300, picture 2 at -180, picture 6
            // at 300. At 104 wide that leaves gaps of 16. A seventh would centre on 420, outside
            // the 760 wide box, whose half is 380.
            float x = -300 + (p - 1) * 120;
            var b = UiKit.Button(pickerBox, "Picture" + p, "", Anchor.Center, x, 10, 104, 104, null, ButtonStyle.Muted);
            // Half of the 104 button size, which makes the square a circle.
            b.GameObject.GetComponent<Image>()!.CornerRadius = 52;
            Avatars.Badge(b.GameObject, "Face", p, Anchor.Center, 0, 0, 92);
            // The number is passed as a value for each button. A lambda reading p would see the
            // loop's final value, as a for loop shares one variable between its rounds.
            b.AddListener(profile.Profile_image, p);
            buttons[p - 1] = b.GameObject;
        }
        profile.profile_btn = buttons;
        var tick = UiKit.Element(canvas, "Tick", Anchor.TopRight, -8, 8, 38, 38);
        UiKit.AddImage(tick, Palette.Good, 19, Color.White, catchesClicks: false).Icon = "check";
        profile.tick = tick;
        // Zero stands for no choice. A stored 2 puts the check mark on buttons[1]; 0, or a number
        // above the button count, sends it to the hidden holder.
        int stored = PlayerPrefs.GetInt(PrefKeys.CurrentProfile, 0);
        // The scene puts the check mark on the stored picture; with none chosen yet it waits out of sight.
        var tickHome = stored >= 1 && stored <= buttons.Length ? buttons[stored - 1]!.Transform : HiddenHolder(canvas).Transform;
        // Passing false keeps the local offset, so the mark lands at the top right corner of its
        // new parent instead of holding its place on the canvas.
        tick.Transform.SetParent(tickHome, false);
        var close = UiKit.Button(pickerBox, "PictureClose", "DONE", Anchor.Bottom, 0, -50, 220, 60, null, ButtonStyle.Success);
        picker.SetActive(false);
        var open = canvas.AddComponent<Nextscene>();
        // Opening and closing use a separate Nextscene each: the picker is next on this one and
        // previous on the other, with the opposite side null.
        open.next = picker; open.previous = null;
        changePicture.OnClick.AddListener(open.Sceneshift);
        var shut = picker.AddComponent<Nextscene>();
        shut.next = null; shut.previous = picker;
        close.OnClick.AddListener(shut.Sceneshift);

        // Exit confirmation.
        var exit = UiKit.Dialog(canvas, "ExitPanel", 560, 300, out var exitBox);
        UiKit.Label(exitBox, "Question", "Leave the city?", Anchor.Top, 0, 70, 500, 50, 36, Palette.Text, bold: true);
        UiKit.Label(exitBox, "Detail", "Your coins and heroes are saved.", Anchor.Top, 0, 125, 500, 36, 22, Palette.TextDim);
        UiKit.Button(exitBox, "ExitYes", "YES", Anchor.Bottom, -120, -60, 200, 64, menu.exit_yes, ButtonStyle.Danger);
        UiKit.Button(exitBox, "ExitNo", "NO", Anchor.Bottom, 120, -60, 200, 64, menu.exit_no, ButtonStyle.Success);
        exit.SetActive(false);
        menu.exitPanel = exit;

        // Name entry: opens by itself on a fresh install; typing goes straight into the field.
        var nameLayer = UiKit.Dialog(canvas, "MakeProfilePanel", 620, 340, out var nameBox);
        UiKit.Label(nameBox, "Heading", "WHAT SHOULD WE CALL YOU?", Anchor.Top, 0, 55, 580, 50, 32, Palette.Text, bold: true);
        var field = UiKit.TextField(nameBox, "EnterName", "Type your name", Anchor.Center, 0, -5, 480, 70, 16);
        nameLayer.AddComponent<FocusOnShow>().Field = field;
        UiKit.Label(nameBox, "Hint", "Up to 16 letters. Press Enter or OK.", Anchor.Center, 0, 50, 480, 30, 18, Palette.TextDim);
        // Shared by the OK button and the end of typing. The flag is read at each call, not at
        // build time, so the same dialog serves both the first entry and later edits.
        void SubmitName()
        {
            if (PlayerPrefs.GetInt(PrefKeys.Name, 0) == 0) profile.Submit();
            else profile.EditSubmit();
        }
        UiKit.Button(nameBox, "NameOk", "OK", Anchor.Bottom, 0, -55, 220, 64, SubmitName, ButtonStyle.Success);
        // Editing a name can be given up; the first entry cannot, as the profile needs one.
        var cancel = UiKit.Button(nameBox, "NameCancel", "CANCEL", Anchor.BottomRight, -85, -55, 130, 48, null, ButtonStyle.Muted, 20);
        var giveUp = cancel.GameObject.AddComponent<Nextscene>();
        giveUp.previous = nameLayer;
        cancel.OnClick.AddListener(giveUp.Sceneshift);
        var escape = nameLayer.AddComponent<EscapeCancelsField>();
        escape.Field = field;
        escape.Cancel = cancel;
        // Hidden while no name has been saved, so a first entry offers no way out.
        cancel.GameObject.SetActive(PlayerPrefs.GetInt(PrefKeys.Name, 0) != 0);
        // Adds to the ShoeEditPanel handler the button already has. Showing cancel again matters
        // when the first name was entered during this same visit, as the button was then built
        // hidden.
        editName.OnClick.AddListener(() =>
        {
            cancel.GameObject.SetActive(true);
            field.Text = PlayerPrefs.GetString(PrefKeys.Textname); // an edit starts from the stored name
        });
        // The check stops an end of editing that arrives after the panel has closed from
        // submitting the name again.
        field.OnEndEdit.AddListener(_ => { if (nameLayer.ActiveSelf) SubmitName(); });
        profile.EnterName = field.GameObject;
        profile.MakeProfilePanel = nameLayer;
        profile.EnterName.GetComponent<InputField>()!.Text = PlayerPrefs.GetString(PrefKeys.Textname);

        // Under the first-visit loading panel: the notice is read once that is gone.
        StoreNotice.Build(canvas);

        // First-visit loading panel, on top of everything.
        var loading = UiKit.Fill(canvas, "Loading_panel");
        UiKit.AddImage(loading, Palette.Backdrop);
        UiKit.Backdrop(loading);
        UiKit.Label(loading, "Title", GameTitle, Anchor.Center, 0, -80, 900, 90, 72, Palette.Text, bold: true).Shadow = new Color(0, 0, 0, 0.85f);
        UiKit.Label(loading, "Subtitle", "HERO  |  CAR  |  DRONE", Anchor.Center, 0, -18, 600, 36, 26, Palette.Accent, bold: true);
        menu.Loading = UiKit.FillingBar(loading, "Loading", 0, 120, 640, 30, duration: 3f);
        menu.Loading_text = UiKit.PercentReadout(loading, -50, 175, 100, 44, 32);
        UiKit.Label(loading, "Tip", "Tip: switch to the drone to reach rooftop enemies.", Anchor.Center, 0, 235, 800, 30, 20, Palette.TextDim);
        menu.Loading_panel = loading;

        // Buttons are listed by object name, so renaming one above means changing it here too.
        // Dialog buttons come before StartButton and ExitButton, which belong to the menu
        // underneath. NameOk is absent from Confirm; ending the edit in the field already submits
        // the name.
        canvas.AddComponent<MenuKeys>().Bindings = new MenuKeys.Binding[]
        {
            new(MenuKeys.Confirm, new[] { StoreNotice.OkName, "PictureClose", "ExitYes", "StartButton" }),
            new(MenuKeys.Cancel, new[] { StoreNotice.OkName, "PictureClose", "NameCancel", "ExitNo", "ExitButton" }),
        };
    }

    /// <summary>
    /// Makes an inactive parent for the check mark. A child of an inactive object is not shown even
    /// while active itself, so moving the mark under a picture button is enough to reveal it.
    /// </summary>
    private static GameObject HiddenHolder(GameObject canvas)
    {
        var holder = UiKit.Element(canvas, "TickHolder", Anchor.Center, 0, 0, 1, 1);
        holder.SetActive(false);
        return holder;
    }
}
