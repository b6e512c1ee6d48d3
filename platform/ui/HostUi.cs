using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>The UI part of a host as host.Ui and host.Gui, and clicking a button by name.</summary>
public static class HostUi
{
    extension(GameHost host)
    {
        public UiWorld Ui => host.Module<UiWorld>();
        public GuiFrame Gui => host.Module<UiWorld>().Gui;

        /// <summary>Clicks the first active UI button with this object name during the next frame.</summary>
        public void ClickButton(string objectName) => host.Module<UiWorld>().ClickButton(objectName);
    }

    // The canvases and hit testing used to sit on the drawing part; these keep call sites written that way
    // compiling while the code moves to host.Ui.
    extension(RenderWorld rendering)
    {
        public IReadOnlyList<Canvas> CanvasesInOrder() => rendering.Host.Ui.CanvasesInOrder();
        public (Graphic? graphic, Button? button, InputField? field) Hit(System.Numerics.Vector2 screenPoint) => rendering.Host.Ui.Hit(screenPoint);
    }
}
