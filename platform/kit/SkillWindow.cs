using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>One skill of the kit's skill window, learned on reaching its level.</summary>
public sealed class SkillEntry
{
    public string Name = "";
    public int Level = 1;
    public bool Learned;
}

/// <summary>The kit's skill window: learns the skills that belong to a level.</summary>
public sealed class SkillWindow : Behaviour
{
    public List<SkillEntry> Skills = new();

    /// <summary>Every level passed to LearnSkillsOfLevel, in order.</summary>
    public List<int> LevelsLearned = new();

    /// <summary>Learns every not yet learned skill of the given level or below.</summary>
    public void LearnSkillsOfLevel(int level)
    {
        LevelsLearned.Add(level);
        foreach (var s in Skills)
            if (!s.Learned && s.Level <= level) s.Learned = true;
    }

    protected internal override void OnCopied(Component original)
    {
        Skills = ((SkillWindow)original).Skills.Select(s => new SkillEntry { Name = s.Name, Level = s.Level, Learned = s.Learned }).ToList();
    }
}
