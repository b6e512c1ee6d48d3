using System.Collections;
using Platform;

namespace Game.Flow;

/// <summary>A mission's set-up object: publishes how many kills win the mission and puts the hero at its start.</summary>
public class Mission_scenerio : Behaviour
{
    private sealed class State { public int enemies_num; }
    private static State S => Statics.Of<State>();

    /// <summary>The enemy count of the running mission; it stays until the next set-up publishes its own.</summary>
    public static int enemies_num { get => S.enemies_num; set => S.enemies_num = value; }

    public int enemies;
    public GameObject? Player;
    public GameObject? Player_Position;

    protected override void Start()
    {
        enemies_num = enemies;
        StartCoroutine(Delayy());
    }

    protected override void Update()
    {
        if (EngineObject.IsMissing(Player)) Player = GameObject.FindWithTag(Tags.Player);
    }

    // The controller shows the chosen hero after its own 0.2 s wait, which began first and so ends first.
    private IEnumerator Delayy()
    {
        yield return Wait.Seconds(0.2f);
        Player = GameObject.FindWithTag(Tags.Player);
        if (Player == null || !Player_Position.Alive()) yield break;
        Player.Transform.Position = Player_Position!.Transform.Position;
        Player.Transform.Rotation = Player_Position.Transform.Rotation;
    }
}
