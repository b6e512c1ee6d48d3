/*
 * Runs as a single coroutine from Start: it picks a tagged point, waits, places the copy and
 * schedules its own removal. The point is chosen before the wait, so it is checked again
 * afterwards.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Brings an enemy back at a random spawn point after a delay, then removes itself.</summary>
public class RespawnMonsterC : Behaviour
{
    public GameObject? enemy;
    public string pointName = Tags.SpawnPoint;
    public float delay = 3;
    public float randomPoint = 10;

    /// <summary>The enemy brought back, once it is.</summary>
    public GameObject? Spawned { get; private set; }

    protected override void Start() => StartCoroutine(Respawn());

    private IEnumerator Respawn()
    {
        var points = GameObject.FindGameObjectsWithTag(pointName);
        if (points.Length == 0)
        {
            EngineObject.Destroy(GameObject, delay + 1f);
            yield break;
        }
        var point = points[Platform.Core.Random.Range(0, points.Length)];
        yield return Wait.Seconds(delay);
        if (enemy != null && point.Alive())
        {
            // Both offsets run from 0 up to randomPoint, so the enemy lands on the positive X and
            // Z side of the point, at its height.
            var offset = new Vector3(Platform.Core.Random.Range(0f, randomPoint), 0, Platform.Core.Random.Range(0f, randomPoint));
            Spawned = EngineObject.Instantiate(enemy, point.Transform.Position + offset, point.Transform.Rotation);
            Spawned.Name = enemy.Name;
        }
        EngineObject.Destroy(GameObject, 1f);
    }
}
