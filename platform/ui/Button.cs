using Platform.Objects;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>A clickable element; the looks for hover and press are the window's.</summary>
public sealed class Button : EngineBehaviour
{
    public UiEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.8f);
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Binds a handler that takes an integer fixed by the scene (a picture or mission number).</summary>
    public void AddListener(Action<int> handler, int argument) => OnClick.AddListener(() => handler(argument));

    /// <summary>Clicks the button as a player would: nothing when it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnCopied(Component original) => OnClick = ((Button)original).OnClick.CopyTo();
}
