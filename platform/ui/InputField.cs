/*
 * Edits a line of text from a frame's typed characters and key presses while focused, raising
 * OnValueChanged and OnEndEdit.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Inputs;
using Platform.Objects;

namespace Platform.Ui;

/// <summary>A one-line text entry with a caret.</summary>
public sealed class InputField : EngineBehaviour
{
    public string Text { get; set; } = "";
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    [SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
    public string text { get => Text; set => Text = value ?? ""; }

    /// <summary>Feeds typed characters while focused; backspace deletes, return ends the edit.</summary>
    internal void Feed(InputState input)
    {
        if (!IsFocused) return;
        bool changed = false;
        foreach (var ch in input.TypedThisFrame)
        {
            if (ch == '\b') { if (Text.Length > 0) { Text = Text[..^1]; changed = true; } continue; }
            // Return drops focus and skips whatever was typed after it in the same frame.
            if (ch == '\n' || ch == '\r') { IsFocused = false; OnEndEdit.Invoke(Text); break; }
            if (char.IsControl(ch)) continue;
            // Skips rather than stops, so a later backspace or return in the same input still
            // counts.
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit) continue;
            Text += ch;
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Backspace) && Text.Length > 0) { Text = Text[..^1]; changed = true; }
        // Raised once per call however many characters changed the text.
        if (changed) OnValueChanged.Invoke(Text);
        // The focus check keeps OnEndEdit from firing twice when a typed return already ended the
        // edit.
        if (IsFocused && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))) { IsFocused = false; OnEndEdit.Invoke(Text); }
    }
}
