using Platform;

namespace Game.Ui;

/// <summary>Escape gives up a dialog even while its text field has the keyboard (the menu keys leave a typing
/// field alone): it presses the dialog's cancel button when that is shown.</summary>
public sealed class EscapeCancelsField : Behaviour
{
    public InputField? Field;
    public Button? Cancel;

    protected override void Update()
    {
        if (Field == null || Cancel == null || !Field.IsFocused || !Cancel.IsActiveAndEnabled) return;
        if (!Input.GetKeyDown(KeyCode.Escape) || !KeyClaims.Claim(KeyCode.Escape)) return;
        Field.IsFocused = false;
        Cancel.Click();
    }
}
