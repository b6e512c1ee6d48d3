/*
 * Names the platforms a host can run as; HostOptions defaults to Headless.
 */
namespace Platform.Core;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }
