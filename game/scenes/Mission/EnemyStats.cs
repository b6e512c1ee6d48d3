namespace Game.Scenes;

/// <summary>An enemy kind's base figures, before a mission's toughness and aggression scale them.</summary>
/// <param name="HitPoints">health at toughness 1</param>
/// <param name="Speed">walking speed, m/s</param>
/// <param name="StopDistance">how close it walks up to the hero</param>
/// <param name="FireRange">how far its shot or blow reaches</param>
/// <param name="FireInterval">seconds between shots at aggression 1</param>
/// <param name="ShotSpeed">speed of its shot, m/s</param>
/// <param name="ShotLife">seconds its shot lives</param>
/// <param name="DetectRange">how far it sees the hero, before the mission's bonus</param>
/// <param name="Radius">radius of its character controller</param>
public sealed record EnemyStats(int HitPoints, float Speed, float StopDistance, float FireRange, float FireInterval,
    float ShotSpeed, float ShotLife, float DetectRange, float Radius)
{
    public static readonly EnemyStats Brute = new(45, 3.2f, 1.7f, 2.6f, 1.1f, 7f, 0.35f, 24f, 0.6f);
    public static readonly EnemyStats Rifleman = new(22, 2.4f, 11f, 26f, 1.6f, 26f, 2.5f, 30f, 0.45f);
    public static readonly EnemyStats Runner = new(16, 6.8f, 1.3f, 2.2f, 0.8f, 7f, 0.3f, 32f, 0.4f);

    public static EnemyStats Of(EnemyKind kind) => kind switch
    {
        EnemyKind.Brute => Brute,
        EnemyKind.Rifleman => Rifleman,
        _ => Runner,
    };
}
