using Platform;

namespace Game.Ui;

/// <summary>Puts the keyboard into an entry field whenever its panel is shown, so the player can type at once.</summary>
public sealed class FocusOnShow : Behaviour
{
    public InputField? Field;

    protected override void OnEnable()
    {
        if (Field != null) Field.IsFocused = true;
    }
}
