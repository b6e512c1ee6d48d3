namespace Platform.Inputs;

/// <summary>The keys bound to each action, per device, with two slots each; a binding that would clash with another
/// action of the same context is refused, so a conflict is never kept by accident.</summary>
public sealed class ActionMap
{
    public const int Slots = 2;

    private readonly List<InputAction> actions;
    private readonly Dictionary<string, KeyChord[][]> bound = new(StringComparer.Ordinal);

    /// <summary>Raised after any binding changes.</summary>
    public event Action? Changed;

    public ActionMap(IEnumerable<InputAction> actions)
    {
        this.actions = actions.ToList();
        foreach (var a in this.actions)
        {
            if (bound.ContainsKey(a.Name)) throw new ArgumentException($"Action '{a.Name}' is listed twice");
            bound[a.Name] = new[] { new KeyChord[Slots], new KeyChord[Slots] };
        }
        Reset(InputDevice.Keyboard);
        Reset(InputDevice.Gamepad);
    }

    public IReadOnlyList<InputAction> Actions => actions;

    public InputAction? Find(string name) => actions.Find(a => a.Name == name);

    public KeyChord Get(string action, InputDevice device, int slot) =>
        bound.TryGetValue(action, out var b) && slot >= 0 && slot < Slots ? b[(int)device][slot] : default;

    public IEnumerable<KeyChord> Keys(string action, InputDevice device)
    {
        if (!bound.TryGetValue(action, out var b)) yield break;
        foreach (var c in b[(int)device]) if (!c.IsNone) yield return c;
    }

    /// <summary>The bound keys as players read them: "F / Left click".</summary>
    public string Describe(string action, InputDevice device) => string.Join(" / ", Keys(action, device));

    /// <summary>Another action of a shared context that already uses this chord (or uses its key as a modifier), else null.</summary>
    public string? ConflictOf(string action, InputDevice device, KeyChord chord)
    {
        if (chord.IsNone) return null;
        var me = Find(action);
        if (me == null) return null;
        foreach (var other in actions)
        {
            if (other.Name == action || !me.SharesContextWith(other)) continue;
            foreach (var c in bound[other.Name][(int)device])
                if (!c.IsNone && Clashes(c, chord)) return other.Name;
        }
        return null;
    }

    private static bool Clashes(KeyChord a, KeyChord b) =>
        a == b || (a.Modifier != KeyCode.None && a.Modifier == b.Key) || (b.Modifier != KeyCode.None && b.Modifier == a.Key);

    /// <summary>Binds a slot, unless the chord clashes with another action; the clashing action's name comes back then.</summary>
    public bool TryBind(string action, InputDevice device, int slot, KeyChord chord, out string? conflict)
    {
        conflict = ConflictOf(action, device, chord);
        if (conflict != null || !bound.TryGetValue(action, out var b) || slot < 0 || slot >= Slots) return false;
        var slots = b[(int)device];
        // The same key twice on one action is one binding.
        for (int i = 0; i < Slots; i++) if (i != slot && slots[i] == chord) slots[i] = default;
        slots[slot] = chord;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Resolves a conflict the player chose to resolve: the chord moves here and the other action takes this slot's old key.</summary>
    public void BindSwapping(string action, InputDevice device, int slot, KeyChord chord)
    {
        if (!bound.TryGetValue(action, out var mine) || slot < 0 || slot >= Slots) return;
        var old = mine[(int)device][slot];
        // Every clash goes, not just the first, so the result has none.
        while (ConflictOf(action, device, chord) is { } other)
        {
            var theirs = bound[other][(int)device];
            for (int i = 0; i < Slots; i++)
            {
                if (theirs[i].IsNone || !Clashes(theirs[i], chord)) continue;
                bool oldFits = !old.IsNone && ConflictOfExcept(other, device, old, action) == null && !theirs.Contains(old);
                theirs[i] = oldFits ? old : default;
                if (oldFits) old = default;
            }
        }
        mine[(int)device][slot] = default;
        TryBind(action, device, slot, chord, out _);
    }

    private string? ConflictOfExcept(string action, InputDevice device, KeyChord chord, string except)
    {
        var c = ConflictOf(action, device, chord);
        return c == except ? null : c;
    }

    public void Clear(string action, InputDevice device, int slot)
    {
        if (!bound.TryGetValue(action, out var b) || slot < 0 || slot >= Slots) return;
        b[(int)device][slot] = default;
        Changed?.Invoke();
    }

    /// <summary>Puts every action of one device back to its default keys.</summary>
    public void Reset(InputDevice device)
    {
        foreach (var a in actions)
        {
            var slots = bound[a.Name][(int)device];
            var defaults = a.Defaults(device);
            for (int i = 0; i < Slots; i++) slots[i] = i < defaults.Length ? defaults[i] : default;
        }
        Changed?.Invoke();
    }

    /// <summary>One action's keys in stored form: "F,Mouse0".</summary>
    public string Stored(string action, InputDevice device) =>
        bound.TryGetValue(action, out var b) ? string.Join(",", b[(int)device].Select(c => c.Stored)) : "";

    /// <summary>Sets one action's keys from their stored form; false (and nothing changed) when the text is not a valid
    /// binding or it clashes with another action.</summary>
    public bool TryLoad(string action, InputDevice device, string stored)
    {
        if (!bound.TryGetValue(action, out var b)) return false;
        var parts = stored.Split(',');
        if (parts.Length != Slots) return false;
        var chords = new KeyChord[Slots];
        for (int i = 0; i < Slots; i++) if (!KeyChord.TryParse(parts[i], out chords[i])) return false;
        var slots = b[(int)device];
        var before = slots.ToArray();
        for (int i = 0; i < Slots; i++) slots[i] = default;
        foreach (var c in chords)
            if (!c.IsNone && ConflictOf(action, device, c) != null) { before.CopyTo(slots, 0); return false; }
        chords.CopyTo(slots, 0);
        Changed?.Invoke();
        return true;
    }

    // ---- queries ----

    /// <summary>Whether the action was pressed this frame, on either device.</summary>
    public bool Down(InputState input, string action) => Pressed(input, action, InputDevice.Keyboard) != KeyCode.None || Pressed(input, action, InputDevice.Gamepad) != KeyCode.None;

    public bool Held(InputState input, string action)
    {
        if (!bound.TryGetValue(action, out var b)) return false;
        for (int d = 0; d < 2; d++)
            foreach (var c in b[d])
                if (!c.IsNone && ModifierMatches(input, (InputDevice)d, c) && KeyHeld(input, c.Key)) return true;
        return false;
    }

    /// <summary>The key through which the action was pressed this frame on one device, or None.</summary>
    public KeyCode Pressed(InputState input, string action, InputDevice device)
    {
        if (!bound.TryGetValue(action, out var b)) return KeyCode.None;
        foreach (var c in b[(int)device])
        {
            if (c.IsNone || !ModifierMatches(input, device, c)) continue;
            if (input.GetKeyDown(c.Key)) return c.Key;
            if (c.Key == KeyCode.Return && input.GetKeyDown(KeyCode.KeypadEnter)) return KeyCode.KeypadEnter;
        }
        return KeyCode.None;
    }

    private static bool KeyHeld(InputState input, KeyCode k) => input.GetKey(k) || (k == KeyCode.Return && input.GetKey(KeyCode.KeypadEnter));

    // A plain key fires only while no modifier of its device is held, so LB + A is a power and not also the shot.
    private bool ModifierMatches(InputState input, InputDevice device, KeyChord c)
    {
        if (c.Modifier != KeyCode.None) return input.GetKey(c.Modifier);
        foreach (var b in bound.Values)
            foreach (var o in b[(int)device])
                if (o.Modifier != KeyCode.None && input.GetKey(o.Modifier)) return false;
        return true;
    }
}
