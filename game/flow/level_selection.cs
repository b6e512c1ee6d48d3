using Platform;

namespace Game.Flow;

/// <summary>The mission selection screen; also records a finished mission for the mission controller.</summary>
public partial class level_selection : Behaviour
{
    /// <summary>Records the mission chosen last as completed: 1 under "CurrentMission1" + n.</summary>
    public static void LevelCompleted()
    {
        int n = PlayerPrefs.GetInt(PrefKeys.CurrentMission);
        PlayerPrefs.SetInt(PrefKeys.MissionCompleted(n), 1);
    }
}
