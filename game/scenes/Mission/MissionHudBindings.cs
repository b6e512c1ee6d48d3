/*
 * Connects a finished MissionHud to the key bindings. Bind finds labels by the names they were
 * built with and registers each with BindingCaption.On, together with a function that makes its
 * text from the bindings in force. Under does this for the caption below a round button, Face for
 * the text on a button. A label that is not found is skipped without an error and keeps its first
 * text. Bind also adds the confirm key, the pause on lost focus, the high-contrast roots and the
 * settings button.
 */
using Platform;

namespace Game.Scenes;

/// <summary>The key names on the mission's controls and in the pause panel's table, from the bindings of the moment, and
/// the keyboard focus over the panels' buttons.</summary>
public static class MissionHudBindings
{
    public static void Bind(MissionHud h)
    {
        h.PanelCanvas.AddComponent<MenuKeys>().Bindings = new MenuKeys.Binding[]
        {
            new(MenuKeys.Confirm, new[] { "ContinueButton", "ResumeButton", "NextButton", "DefeatRestartButton", "FunWatchButton", "SettingsBack" }),
        };

        Under(h.Fire, () => BindingCaption.Keys(GameActions.Fire));
        Under(h.CarFire, () => BindingCaption.Keys(GameActions.Fire));
        Under(h.DroneFire, () => BindingCaption.Keys(GameActions.Fire));
        Face(h.CarButton, () => "CAR (" + BindingCaption.FirstKey(GameActions.Car) + ")");
        Face(h.CarExit, () => "EXIT CAR (" + BindingCaption.FirstKey(GameActions.Car) + ")");
        Face(h.DroneButton, () => "DRONE (" + BindingCaption.FirstKey(GameActions.Drone) + ")");
        Face(h.DroneLand, () => "LAND (" + BindingCaption.FirstKey(GameActions.Drone) + ")");
        Face(h.ReviveButton, () => "REVIVE (" + BindingCaption.FirstKey(GameActions.Revive) + ")");
        Face(h.Continue, () => "CONTINUE (" + BindingCaption.FirstKey(GameActions.Continue) + ")");
        Face(h.FunWatch, () => "WATCH VIDEO (" + BindingCaption.FirstKey(GameActions.Watch) + ")");
        Face(h.FunClose, () => "NO THANKS (" + BindingCaption.FirstKey(GameActions.NoThanks) + ")");
        // The car's and the drone's round controls name the one key each stands for.
        (Button, string)[] keyed =
        {
            (h.CarGas, InputActions.MoveForward), (h.CarReverse, InputActions.MoveBack), (h.CarLeft, InputActions.MoveLeft),
            (h.CarRight, InputActions.MoveRight), (h.CarBrake, InputActions.Brake), (h.DroneAhead, InputActions.MoveForward),
            (h.DroneBack, InputActions.MoveBack), (h.DroneTurnL, InputActions.MoveLeft), (h.DroneTurnR, InputActions.MoveRight),
            (h.DroneUp, InputActions.Up), (h.DroneDown, InputActions.Down), (h.DroneStrafeL, InputActions.StrafeLeft),
            (h.DroneStrafeR, InputActions.StrafeRight),
        };
        // Each pass of a foreach has its own action variable, so each lambda keeps the action of
        // its own button.
        foreach (var (button, action) in keyed) Under(button, () => BindingCaption.FirstKey(action));
        // The order forward, left, back, right is what makes the default keys read WASD.
        if (h.HeroControls.Transform.Find("Joystick/Hint")?.GameObject.GetComponent<Text>() is { } hint)
            BindingCaption.On(hint, () => "MOVE  (" + string.Concat(new[] { InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight }
                .Select(BindingCaption.FirstKey)) + ")");

        h.PanelCanvas.AddComponent<PauseOnFocusLoss>();
        h.PanelCanvas.AddComponent<HighContrastHud>().Roots = new[] { h.Controls, h.InfoCanvas, h.HealthCanvas };
        // If no child has this name, box is null and both the settings button and the row captions
        // are left out. SettingsPanel.Create runs once, during Bind, and a click only opens that
        // one instance.
        var box = h.PausePanel.Transform.Find("PausePanel_Box");
        // The settings open over the pause panel; the mission stays paused behind them.
        if (box != null)
            UiKit.Button(box.GameObject, "PauseSettingsButton", "SETTINGS", Anchor.TopRight, -110, 50, 170, 50, SettingsPanel.Create().Open, ButtonStyle.Secondary, 20);
        int rows = MissionKeys.BindingRows().Length;
        for (int i = 0; i < rows; i++)
        {
            // The lambdas would all share the loop's single i and later read it as rows, one past
            // the end, so each needs its own copy. They call BindingRows again to get the current
            // keys.
            int row = i;
            if (box?.Find("Keys" + i)?.GameObject.GetComponent<Text>() is { } keys)
                BindingCaption.On(keys, () => MissionKeys.BindingRows()[row].Keys);
        }
    }

    private static void Under(Button b, Func<string> make)
    {
        if (b.Transform.Find("Under")?.GameObject.GetComponent<Text>() is { } t) BindingCaption.On(t, make);
    }

    private static void Face(Button b, Func<string> make)
    {
        if (b.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } t) BindingCaption.On(t, make);
    }
}
