using Platform;

namespace Game.Flow;

/// <summary>Slows time almost to a stop, for scripted moments.</summary>
public class TimeScaleSetting : Behaviour
{
    public void SetMyTimeScale() => Time.timeScale = 0.001f;
}
