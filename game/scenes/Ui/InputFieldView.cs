using Platform;

namespace Game.Scenes.Ui;

/// <summary>Draws an entry field's text, its placeholder while empty, and a blinking caret while focused.</summary>
public sealed class InputFieldView : Behaviour
{
    public InputField? Field;
    public Text? Shown;

    protected override void LateUpdate()
    {
        if (Field == null || Shown == null) return;
        bool caret = Field.IsFocused && ((int)(Time.unscaledTime * 2f) & 1) == 0;
        if (Field.Text.Length == 0 && !Field.IsFocused)
        {
            Shown.Value = Field.Placeholder;
            Shown.Color = Palette.TextDim;
            return;
        }
        Shown.Value = Field.Text + (caret ? "|" : "");
        Shown.Color = Palette.Text;
    }
}
