namespace Platform.Core;

/// <summary>What the app asks of the system around it; the desktop opens real addresses, tests record them.</summary>
public interface IAppServices
{
    /// <summary>Opens an http or https address in the system's browser. Returns false when it could not be opened.</summary>
    bool OpenUrl(Uri address);
    void Quit();
}

/// <summary>Records what would have been opened; the default for tests and headless runs.</summary>
public sealed class RecordingAppServices : IAppServices
{
    public List<string> Opened { get; } = new();
    public int QuitCount { get; private set; }
    public bool OpenUrl(Uri address) { Opened.Add(address.ToString()); return true; }
    public void Quit() => QuitCount++;
}
