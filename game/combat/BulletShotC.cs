using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>A straight shot: flies along its facing for its lifetime and ends at the first wall.</summary>
public class BulletShotC : Behaviour
{
    public float Speed = 20;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1;
    public string shooterTag = "Player";
    public GameObject? hitEffect;

    protected override void Start()
    {
        hitEffect = GetComponent<ShotStatus>()?.hitEffect;
        ShotEnd.MakeKinematic(this);
        EngineObject.Destroy(GameObject, duration);
    }

    protected override void Update() => ShotEnd.Move(this, relativeDirection, Speed);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Wall)) ShotEnd.AtWall(this, hitEffect);
    }
}
