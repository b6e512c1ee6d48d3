namespace Platform.Ui;

/// <summary>The player's text size: every UI text is drawn this much larger, wrapped and fitted to its box.</summary>
public sealed class UiTextScale
{
    public float Scale { get; set; } = 1f;
}
