/*
 * Lists the game's remappable actions and answers whether one is pressed or held. All gives each
 * action its label, its contexts, its keyboard and mouse chords and its gamepad chords, and NewMap
 * builds an ActionMap from that list. Down and Held take an action's name and ask the map held by
 * the current player settings, using the current host's input, so a caller needs a name constant
 * and not a key.
 */
using Platform;

namespace Game.Flow;

/// <summary>Every remappable action of the game: the platform's walking, car and drone actions, and the game's own
/// buttons, with the contexts in which two actions must not share a key.</summary>
public static class GameActions
{
    public const string Fire = "Fire", Car = "Car", Drone = "Drone", Revive = "Revive", TurnLeft = "TurnLeft", TurnRight = "TurnRight";
    public const string Pause = "Pause", Resume = "Resume", Continue = "Continue", Next = "Next", Watch = "Watch", NoThanks = "NoThanks";
    public const string Minimap = "Minimap", Fullscreen = "Fullscreen";
    public const string MenuConfirm = "MenuConfirm", MenuBack = "MenuBack", MenuPrevious = "MenuPrevious", MenuNext = "MenuNext";

    /// <summary>
    /// A lookup must use the same name that the loop in All registers, so both should come from
    /// here: Power(3) gives "Power3". The number is not range-checked, and that loop declares 1 to
    /// 8.
    /// </summary>
    public static string Power(int n) => "Power" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const string Foot = InputActions.Foot, CarForm = InputActions.Car, DroneForm = InputActions.Drone;
    private const string Briefing = "briefing", Result = "result", Paused = "pause", Offer = "offer", Menu = "menu";
    private static readonly string[] Forms = { Foot, CarForm, DroneForm };

    private const KeyCode A = KeyCode.JoystickButton0, B = KeyCode.JoystickButton1, X = KeyCode.JoystickButton2, Y = KeyCode.JoystickButton3;
    private const KeyCode LB = KeyCode.JoystickButton4, RB = KeyCode.JoystickButton5, Back = KeyCode.JoystickButton6, Start = KeyCode.JoystickButton7;
    private const KeyCode L3 = KeyCode.JoystickButton8, R3 = KeyCode.JoystickButton9;

    /// <summary>The gamepad button that, held, turns the face buttons into the second row of powers.</summary>
    public const KeyCode Shoulder = LB;

    private static KeyChord[] K(params KeyChord[] keys) => keys;

    /// <summary>
    /// Runs lazily, so each enumeration builds new InputAction objects. An empty K() gives the
    /// action no key on that device.
    /// </summary>
    public static IEnumerable<InputAction> All()
    {
        foreach (var a in InputActions.Standard()) yield return a;
        yield return new(TurnLeft, "Turn the view left", new[] { Foot }, K(KeyCode.Q), K());
        yield return new(TurnRight, "Turn the view right", new[] { Foot }, K(KeyCode.E), K());
        yield return new(Fire, "Twin shot / gun", Forms, K(KeyCode.F, KeyCode.Mouse0), K(A));
        // Indexed by power number less one. Powers 1 to 4 use a bare button and 5 to 8 need
        // Shoulder held as well: power 2 is Y, power 8 is LB with Y. Power 5 shares A with Fire on
        // foot, so only the chord tells them apart.
        KeyCode[] pad = { B, Y, X, RB, A, B, X, Y };
        // Alpha0 + i relies on the digit key codes being consecutive: power 3 lands on Alpha3.
        for (int i = 1; i <= 8; i++)
            yield return new(Power(i), "Power " + i, new[] { Foot }, K(KeyCode.Alpha0 + i), K(i <= 4 ? new KeyChord(pad[i - 1]) : new KeyChord(pad[i - 1], Shoulder)));
        yield return new(Car, "Become the car / leave it", new[] { Foot, CarForm }, K(KeyCode.C), K(Back));
        yield return new(Drone, "Become the drone / land", new[] { Foot, DroneForm }, K(KeyCode.V), K(L3));
        yield return new(Revive, "Revive", new[] { Foot }, K(KeyCode.R), K(R3));
        yield return new(Minimap, "Minimap on/off", Forms, K(KeyCode.M), K());
        yield return new(Pause, "Pause", Forms, K(KeyCode.Escape, KeyCode.P), K(Start));
        // Escape, P and Start also belong to Pause; the two actions have no context in common, so
        // the keys may repeat.
        yield return new(Resume, "Resume", new[] { Paused }, K(KeyCode.Escape, KeyCode.P), K(Start, B));
        yield return new(Continue, "Continue the briefing", new[] { Briefing }, K(KeyCode.Return, KeyCode.Space), K(A, Start));
        yield return new(Next, "Next mission / try again", new[] { Result }, K(KeyCode.Return), K(A, Start));
        yield return new(Watch, "Sports car: watch", new[] { Offer }, K(KeyCode.Y), K(Y));
        yield return new(NoThanks, "Sports car: no thanks", new[] { Offer }, K(KeyCode.N), K(B));
        yield return new(MenuConfirm, "Menus: confirm", new[] { Menu }, K(KeyCode.Return, KeyCode.Space), K(A));
        yield return new(MenuBack, "Menus: back", new[] { Menu }, K(KeyCode.Escape, KeyCode.Backspace), K(B));
        yield return new(MenuPrevious, "Lists: previous", new[] { Menu }, K(KeyCode.LeftArrow, KeyCode.A), K(LB));
        yield return new(MenuNext, "Lists: next", new[] { Menu }, K(KeyCode.RightArrow, KeyCode.D), K(RB));
        yield return new(Fullscreen, "Fullscreen on/off", new[] { InputAction.Everywhere }, K(KeyCode.F11), K());
    }

    public static ActionMap NewMap() => new(All());

    /// <summary>The current host's bindings.</summary>
    public static ActionMap Map => PlayerSettings.Current.Actions;

    /// <summary>Whether the action was pressed this frame, on either device.</summary>
    public static bool Down(string action) => Map.Down(GameHost.Current.Input, action);

    public static bool Held(string action) => Map.Held(GameHost.Current.Input, action);
}
