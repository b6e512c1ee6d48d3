/*
 * Collects one frame's GUI commands in call order, along with the current tint and the screen
 * size; BeginFrame resets them all.
 */
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>The immediate-mode draws of the current frame, in call order.</summary>
public sealed class GuiFrame
{
    private readonly List<GuiCommand> commands = new();
    public IReadOnlyList<GuiCommand> Commands => commands;
    public Color Tint { get; set; } = Color.White;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal void BeginFrame(int w, int h)
    {
        commands.Clear();
        // Without this, a tint set during one frame would colour the next.
        Tint = Color.White;
        ScreenWidth = w; ScreenHeight = h;
    }

    internal void Add(GuiCommand c) => commands.Add(c);
}
