namespace Game.Ui;

/// <summary>A whole number's text, made again only when the number changes: a label set every frame would
/// otherwise make a new string every frame.</summary>
public struct NumberText
{
    private int value;
    private string? text;

    public string For(int v)
    {
        if (text == null || v != value) { value = v; text = UiKit.Number(v); }
        return text;
    }
}
