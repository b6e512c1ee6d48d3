namespace Game.Combat;

/// <summary>Ailment resistances in percent: 0 none, 100 or more immune.</summary>
public sealed class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;

    public Resist Copy() => (Resist)MemberwiseClone();

    public void Set(Resist o) { poisonResist = o.poisonResist; silenceResist = o.silenceResist; webResist = o.webResist; stunResist = o.stunResist; }
}

/// <summary>Hidden traits of a character; only autoGuard is read by the status itself.</summary>
public sealed class HiddenStat
{
    public bool doubleJump;
    public int drainTouch;

    /// <summary>Percent chance that a hit is guarded automatically.</summary>
    public int autoGuard;
    public int mpReduce;

    public HiddenStat Copy() => (HiddenStat)MemberwiseClone();

    public void Set(HiddenStat o) { doubleJump = o.doubleJump; drainTouch = o.drainTouch; autoGuard = o.autoGuard; mpReduce = o.mpReduce; }
}

#pragma warning disable CS8981 // the game's own type name
/// <summary>One entry of the element table: the percentage of damage this element deals to the character.</summary>
public sealed class elem
{
    public string elementName = "";
    public int effective = 100;

    public elem Copy() => (elem)MemberwiseClone();

    public void Set(elem o) { elementName = o.elementName; effective = o.effective; }
}
#pragma warning restore CS8981

/// <summary>Base stats the pet spawner gives a summoned pet.</summary>
public sealed class StatusParam
{
    public int atk = 5;
    public int def = 5;
    public int matk = 5;
    public int mdef = 5;
    public int maxHealth = 100;
    public int maxMana = 100;
}
