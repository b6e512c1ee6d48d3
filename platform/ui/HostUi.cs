using Platform.Core;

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
}
