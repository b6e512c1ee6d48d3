using System.Globalization;
using Platform;

namespace Game.Flow;

/// <summary>One stored setting: a whole number under its own key, with the values it may take.</summary>
public sealed class Setting(string key, int defaultValue, int min, int max, int[]? choices = null)
{
    public string Key { get; } = PlayerSettings.KeyPrefix + key;
    public int Default { get; } = defaultValue;
    public int Min { get; } = min;
    public int Max { get; } = max;

    /// <summary>The only values allowed, when the setting is a choice (text size, FPS cap); else any in Min..Max.</summary>
    public int[]? Choices { get; } = choices;

    public bool Allows(int v) => Choices != null ? Array.IndexOf(Choices, v) >= 0 : v >= Min && v <= Max;

    /// <summary>The next allowed value up or down, stopping at the ends.</summary>
    public int Step(int v, int direction, int step)
    {
        if (Choices == null) return Math.Clamp(v + direction * step, Min, Max);
        int i = Array.IndexOf(Choices, v);
        return Choices[Math.Clamp(i < 0 ? 0 : i + direction, 0, Choices.Length - 1)];
    }
}

/// <summary>The player's settings: sound, controls, display and interface, kept in the preferences store under keys of
/// their own ("settings.*") and written at once; a missing or bad value reads as its default.</summary>
public sealed class PlayerSettings
{
    /// <summary>No key of the game's own starts with this, so settings never clash with progress.</summary>
    public const string KeyPrefix = "settings.";

    public static readonly Setting MasterVolume = new("volume.master", 100, 0, 100);
    public static readonly Setting MusicVolume = new("volume.music", 100, 0, 100);
    public static readonly Setting EffectsVolume = new("volume.effects", 100, 0, 100);
    public static readonly Setting MasterMuted = Flag("mute.master", false);
    public static readonly Setting MusicMuted = Flag("mute.music", false);
    public static readonly Setting EffectsMuted = Flag("mute.effects", false);
    /// <summary>Percent of the usual turning speed.</summary>
    public static readonly Setting MouseSensitivity = new("mouse.sensitivity", 100, 20, 300);
    public static readonly Setting InvertMouseY = Flag("mouse.invertY", false);
    /// <summary>Percent of the stick's travel.</summary>
    public static readonly Setting StickDeadZone = new("pad.deadZone", 18, 0, 50);
    public static readonly Setting LookSensitivity = new("pad.lookSensitivity", 100, 20, 300);
    /// <summary>0 windowed, 1 borderless fullscreen.</summary>
    public static readonly Setting DisplayMode = new("display.mode", 0, 0, 1);
    public static readonly Setting WindowWidth = new("display.width", 1280, 640, 16384);
    public static readonly Setting WindowHeight = new("display.height", 720, 360, 16384);
    public static readonly Setting VSync = Flag("display.vsync", true);
    /// <summary>Frames per second; 0 for no cap.</summary>
    public static readonly Setting FpsCap = new("display.fpsCap", 60, 0, 120, new[] { 30, 60, 120, 0 });
    public static readonly Setting TextSize = new("ui.textSize", 100, 100, 150, new[] { 100, 125, 150 });
    public static readonly Setting HighContrast = Flag("ui.highContrast", false);
    public static readonly Setting CameraShake = Flag("ui.cameraShake", true);
    public static readonly Setting PauseOnFocusLoss = Flag("ui.pauseOnFocusLoss", true);

    public static readonly Setting[] All =
    {
        MasterVolume, MusicVolume, EffectsVolume, MasterMuted, MusicMuted, EffectsMuted, MouseSensitivity, InvertMouseY,
        StickDeadZone, LookSensitivity, DisplayMode, WindowWidth, WindowHeight, VSync, FpsCap, TextSize, HighContrast,
        CameraShake, PauseOnFocusLoss,
    };

    private static Setting Flag(string key, bool on) => new(key, on ? 1 : 0, 0, 1);

    public static string BindingKey(string action, InputDevice device) =>
        KeyPrefix + (device == InputDevice.Keyboard ? "keys." : "pad.keys.") + action;

    private readonly Dictionary<Setting, int> values = new();
    private IPrefsStore? store;
    private bool loadingBindings;

    public ActionMap Actions { get; } = GameActions.NewMap();

    /// <summary>Raised after any change, so what shows the setting can follow.</summary>
    public event Action? Changed;

    /// <summary>Goes up with every change, for what follows the settings without listening.</summary>
    public int Version { get; private set; }

    public PlayerSettings()
    {
        foreach (var s in All) values[s] = s.Default;
        Actions.Changed += () => { if (!loadingBindings) SaveBindings(); };
    }

    public int this[Setting s] => values[s];

    /// <summary>Whether the view may shake (hits, quakes, scripted shocks): some players get sick from it.</summary>
    public static bool ShakeAllowed => Current.On(CameraShake);
    public bool On(Setting s) => values[s] != 0;

    /// <summary>Changes a setting, stores it at once and applies it; a value the setting does not allow is refused.</summary>
    public bool Set(Setting s, int value)
    {
        if (!s.Allows(value)) return false;
        if (values[s] == value) return true;
        values[s] = value;
        store?.SetInt(s.Key, value);
        Apply();
        return true;
    }

    public bool Set(Setting s, bool on) => Set(s, on ? 1 : 0);

    /// <summary>Reads every setting from the store; each missing one is its default, each bad one too, with one log line.</summary>
    public void Load(IPrefsStore prefs, Log log)
    {
        store = prefs;
        foreach (var s in All)
        {
            values[s] = s.Default;
            if (!prefs.HasKey(s.Key)) continue;
            if (prefs.TryGetInt(s.Key, out int v) && s.Allows(v)) values[s] = v;
            else log.Warning($"Setting '{s.Key}' has a bad stored value; using the default {s.Default.ToString(CultureInfo.InvariantCulture)}");
        }
        loadingBindings = true;
        try
        {
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            {
                Actions.Reset(device);
                foreach (var a in Actions.Actions)
                {
                    var key = BindingKey(a.Name, device);
                    if (!prefs.HasKey(key)) continue;
                    if (!prefs.TryGetString(key, out var stored) || !Actions.TryLoad(a.Name, device, stored))
                        log.Warning($"Setting '{key}' has a bad stored value; using the default keys");
                }
            }
        }
        finally { loadingBindings = false; }
        Apply();
    }

    private void SaveBindings()
    {
        if (store == null) return;
        foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            foreach (var a in Actions.Actions)
            {
                var key = BindingKey(a.Name, device);
                var stored = Actions.Stored(a.Name, device);
                // Defaults are not written, so a later change of a default reaches players who never remapped.
                bool isDefault = stored == string.Join(",", Enumerable.Range(0, ActionMap.Slots).Select(i => i < a.Defaults(device).Length ? a.Defaults(device)[i].Stored : ""));
                if (isDefault) { if (store.HasKey(key)) store.DeleteKey(key); }
                else if (!store.TryGetString(key, out var was) || was != stored) store.SetString(key, stored);
            }
        Version++;
        Changed?.Invoke();
    }

    /// <summary>Pushes the settings into the host: the mixer, the input layer, the text size and the display request.</summary>
    public void Apply()
    {
        var host = GameHost.CurrentOrNull;
        if (host == null) return;
        var mix = host.Globals<AudioMixer>();
        mix.Master = values[MasterVolume] / 100f;
        mix.Music = values[MusicVolume] / 100f;
        mix.Effects = values[EffectsVolume] / 100f;
        mix.MasterMuted = On(MasterMuted);
        mix.MusicMuted = On(MusicMuted);
        mix.EffectsMuted = On(EffectsMuted);
        var input = host.Input;
        input.Actions = Actions;
        input.MouseSensitivity = values[MouseSensitivity] / 100f;
        input.InvertMouseY = On(InvertMouseY);
        input.StickDeadZone = values[StickDeadZone] / 100f;
        input.LookSensitivity = values[LookSensitivity] / 100f;
        host.Globals<UiTextScale>().Scale = values[TextSize] / 100f;
        var display = host.Globals<DisplayRequest>();
        display.Borderless = values[DisplayMode] == 1;
        display.Width = values[WindowWidth];
        display.Height = values[WindowHeight];
        display.VSync = On(VSync);
        display.FpsCap = values[FpsCap];
        Version++;
        Changed?.Invoke();
    }

    private sealed class Holder { public PlayerSettings? Settings; }

    /// <summary>The settings of the current app run, read from its store on first use.</summary>
    public static PlayerSettings Current
    {
        get
        {
            var h = Statics.Of<Holder>();
            if (h.Settings == null)
            {
                h.Settings = new PlayerSettings();
                h.Settings.Load(GameHost.Current.Prefs, GameHost.Current.Log);
            }
            return h.Settings;
        }
    }

    /// <summary>Reads the settings of a new app run before its first frame.</summary>
    public static PlayerSettings LoadInto(GameHost host)
    {
        host.MakeCurrent();
        return Current;
    }
}
