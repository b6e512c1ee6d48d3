/*
 * Selects which default keys InputAction.Defaults returns for an action.
 */
namespace Platform.Inputs;

public enum InputDevice { Keyboard, Gamepad }
