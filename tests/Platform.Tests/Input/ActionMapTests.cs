/*
 * Checks the rules for rebinding keys in an ActionMap, how bindings act on live input, the stick
 * dead zone and the gain of the audio mixer. Two actions clash when they share a context and a key
 * on the same device, and most binding tests turn on that rule. Map gives each test that calls it
 * a new set of four actions, so a binding changed in one cannot reach another. Tests that need key
 * state also run a GameHost and step it by frames, while the rest call the classes directly.
 */
using Platform;

namespace Platform.Tests.Inputs;

public class ActionMapTests
{
    /// <summary>
    /// After the contexts come the keyboard chords, then the gamepad ones. In a two-key chord the
    /// first is the key and the second the modifier. Fire and Jump share JoystickButton0 and the
    /// "foot" context on purpose: only the modifier JoystickButton4 tells them apart.
    /// </summary>
    private static ActionMap Map() => new(new InputAction[]
    {
        new("Fire", "Fire", new[] { "foot", "car" }, new KeyChord[] { KeyCode.F, KeyCode.Mouse0 }, new KeyChord[] { KeyCode.JoystickButton0 }),
        new("Jump", "Jump", new[] { "foot" }, new KeyChord[] { KeyCode.Space }, new KeyChord[] { new(KeyCode.JoystickButton0, KeyCode.JoystickButton4) }),
        new("Brake", "Brake", new[] { "car" }, new KeyChord[] { KeyCode.B }, System.Array.Empty<KeyChord>()),
        new("Menu", "Menu", new[] { "menu" }, new KeyChord[] { KeyCode.Return }, System.Array.Empty<KeyChord>()),
    });

    /// <summary>A key already used by another action of a shared context is refused and named; other contexts may share it.</summary>
    [Theory]
    [InlineData("Jump", KeyCode.F, "Fire")]           // shares "foot"
    [InlineData("Brake", KeyCode.Mouse0, "Fire")]     // shares "car"
    [InlineData("Menu", KeyCode.F, null)]             // menus never run with the forms
    [InlineData("Jump", KeyCode.B, null)]             // the brake is the car's only
    public void A_binding_that_clashes_is_refused(string action, KeyCode key, string? clash)
    {
        var map = Map();
        // Slot 1 is the second slot. Jump, Brake and Menu fill only slot 0 by default, so an
        // accepted key is added beside the old one.
        bool bound = map.TryBind(action, InputDevice.Keyboard, 1, key, out var conflict);
        Assert.Equal(clash, conflict);
        Assert.Equal(clash == null, bound);
        Assert.Equal(clash == null, map.Keys(action, InputDevice.Keyboard).Contains(key));
        // A refused binding must also leave the key with the action that had it.
        if (clash != null) Assert.Contains(new KeyChord(key), map.Keys(clash, InputDevice.Keyboard));
    }

    [Fact]
    public void A_chord_clashes_with_a_binding_of_its_modifier()
    {
        var map = Map();
        // JoystickButton4 is used only as the modifier of Jump's chord, yet it counts as taken for
        // Fire, which shares "foot" with Jump.
        Assert.False(map.TryBind("Fire", InputDevice.Gamepad, 1, KeyCode.JoystickButton4, out var conflict));
        Assert.Equal("Jump", conflict);
    }

    /// <summary>Resolving a clash by swapping: the key moves, the other action takes the old key, and no clash is left.</summary>
    [Fact]
    public void Swapping_resolves_a_clash_without_leaving_one()
    {
        var map = Map();
        map.BindSwapping("Jump", InputDevice.Keyboard, 0, KeyCode.F);
        Assert.Equal(new KeyChord(KeyCode.F), map.Get("Jump", InputDevice.Keyboard, 0));
        // False sorts before true, so Mouse0 goes last and the check does not depend on slot
        // order. Space is the key Jump gave up in exchange for F.
        Assert.Equal(new KeyChord[] { KeyCode.Space, KeyCode.Mouse0 }, map.Keys("Fire", InputDevice.Keyboard).OrderBy(c => c.Key == KeyCode.Mouse0));
        // Asking about an action's own binding must give null too, so an action never counts as
        // its own conflict here.
        foreach (var a in map.Actions)
            foreach (var c in map.Keys(a.Name, InputDevice.Keyboard))
                Assert.Null(map.ConflictOf(a.Name, InputDevice.Keyboard, c));
    }

    [Fact]
    public void A_plain_button_waits_while_a_modifier_is_held_and_a_chord_needs_it()
    {
        using var host = new GameHost();
        var map = Map();
        var input = host.Input;
        input.Press(KeyCode.JoystickButton0);
        host.Frame();
        Assert.True(map.Down(input, "Fire"));
        Assert.False(map.Down(input, "Jump"));
        // The modifier is held for a frame before the button is pressed, so it is already down
        // when the press arrives. The same press that fired before must now only jump.
        input.Hold(KeyCode.JoystickButton4);
        host.Frame();
        input.Press(KeyCode.JoystickButton0);
        host.Frame();
        Assert.False(map.Down(input, "Fire"));
        Assert.True(map.Down(input, "Jump"));
    }

    /// <summary>
    /// Fire has two keyboard slots, so valid text has two parts split by a comma, and either may be
    /// empty: "G," sets the first and clears the second, "," clears both. A chord is written with
    /// its modifier before the plus sign.
    /// </summary>
    [Theory]
    [InlineData("G,", true)]
    [InlineData("JoystickButton4+JoystickButton2,Mouse0", true)]
    [InlineData(",", true)]
    [InlineData("G", false)]          // one slot short
    [InlineData("Bogus,", false)]
    [InlineData("7,", false)]         // a number is not a key name
    [InlineData("Space,", false)]     // the jump's key
    public void Stored_bindings_load_only_when_valid(string stored, bool loads)
    {
        var map = Map();
        Assert.Equal(loads, map.TryLoad("Fire", InputDevice.Keyboard, stored));
        // A refused text must leave both default slots as they were, so nothing is applied
        // halfway.
        Assert.Equal(loads ? stored : "F,Mouse0", map.Stored("Fire", InputDevice.Keyboard));
    }

    [Fact]
    public void Remapped_move_keys_drive_the_axes()
    {
        using var host = new GameHost();
        var input = host.Input;
        // Binding slot 0 replaces the key that was there, which is why holding W further down
        // leaves the axis at 0.
        Assert.True(input.Actions.TryBind(InputActions.MoveForward, InputDevice.Keyboard, 0, KeyCode.I, out _));
        input.Hold(KeyCode.I);
        host.Frame();
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.Release(KeyCode.I);
        input.Hold(KeyCode.W);
        host.Frame();
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The expected values fit a rescale of what lies past the zone: with zone 0.5 and raw -0.75,
    /// (0.75 - 0.5) / (1 - 0.5) = 0.5, and the sign is kept. Without the rescale the output would
    /// jump at the edge of the zone.
    /// </summary>
    [Theory]
    [InlineData(0.18f, 0.1f, 0f)]
    [InlineData(0.18f, 1f, 1f)]
    [InlineData(0.5f, -0.75f, -0.5f)]
    [InlineData(0f, 0.3f, 0.3f)]
    public void The_dead_zone_centres_small_stick_moves_and_keeps_full_travel(float zone, float raw, float expected)
    {
        var input = new InputState { StickDeadZone = zone };
        Assert.Equal(expected, input.ApplyDeadZone(raw), 4);
    }
}

public class AudioMixerTests
{
    /// <summary>
    /// In the second case music gets 1 × 0.5 × 0.5 = 0.25. The third has the same levels on the
    /// effects channel, where the music level must not count: 1 × 0.5 × 1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, false, AudioChannel.Music, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, false, false, AudioChannel.Music, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 1f, false, false, AudioChannel.Effects, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f, true, false, AudioChannel.Effects, 1f, 0f)]   // master mute silences all
    [InlineData(1f, 1f, 1f, false, true, AudioChannel.Effects, 1f, 1f)]   // music mute leaves the effects
    [InlineData(1f, 1f, 1f, false, true, AudioChannel.Music, 1f, 0f)]
    public void Gain_is_the_source_volume_times_master_and_channel(float master, float music, float effects, bool masterMuted, bool musicMuted,
        AudioChannel channel, float volume, float expected)
    {
        var mix = new AudioMixer { Master = master, Music = music, Effects = effects, MasterMuted = masterMuted, MusicMuted = musicMuted };
        Assert.Equal(expected, mix.Gain(channel, volume), 4);
    }
}
