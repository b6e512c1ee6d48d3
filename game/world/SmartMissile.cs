using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>The common base of every homing missile.</summary>
public abstract class SmartMissile : Behaviour
{
}

/// <summary>A homing missile over one geometry: each physics step it either searches for the first tagged object in its
/// sphere and forward cone, or steers its body's velocity toward the target it holds without ever gaining speed.</summary>
public abstract class SmartMissile<TBody, TVec> : SmartMissile, IPooled where TBody : Component where TVec : struct
{
    public float m_lifeTime = 5f;
    public UiEvent m_onNewTargetFound = new();
    public UiEvent m_onTargetLost = new();
    public float m_searchRange = 10f;
    public int m_searchAngle = 90;
    public bool m_canLooseTarget = true;
    public float m_guidanceIntensity = 5f;
    public AnimationCurve m_distanceInfluence = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public TVec m_targetOffset;
    public string m_targetTag = GameObject.Untagged;
    public Color m_zoneColor = new(255f, 0f, 155f, 0.1f);
    public Color m_lineColor = new(255f, 0f, 155f, 1f);
    public bool m_drawSearchZone;
    protected TBody? m_rigidbody;
    protected Transform? m_target;
    protected float m_targetDistance;
    protected TVec m_direction;

    public string TargetTag { get => m_targetTag; set => m_targetTag = value; }

    /// <summary>The target held now, or null while searching.</summary>
    public Transform? Target => IsMissing(m_target) ? null : m_target;

    protected abstract Transform? findNewTarget();
    protected abstract bool isWithinRange(Vector3 coordinates);
    protected abstract void goToTarget();

    protected override void Awake() => m_rigidbody = GetComponent<TBody>();

    // A pooled missile flies again with no target; Start sets the search range back.
    public virtual void OnReuse()
    {
        m_target = null;
        m_direction = default;
    }

    protected override void Start()
    {
        m_targetDistance = m_searchRange;
        if (m_lifeTime > 0f) Destroy(GameObject, m_lifeTime);
    }

    protected override void FixedUpdate() => Guide();

    /// <summary>One physics step of searching or steering; called by hand where the missile's field runs on its own clock.</summary>
    public void Guide()
    {
        if (IsMissing(m_target)) m_target = null;
        if (m_target != null)
        {
            if (!m_canLooseTarget || isWithinRange(m_target.Position)) { goToTarget(); return; }
            m_target = null;
            m_targetDistance = m_searchRange;
            m_onTargetLost.Invoke();
            return;
        }
        m_target = findNewTarget();
        if (m_target != null) m_onNewTargetFound.Invoke();
    }

    /// <summary>Half the cone's opening, halved as whole degrees the way the setting is stored.</summary>
    protected int HalfAngle => m_searchAngle / 2;

    /// <summary>The guidance factor for a target this far from the aim point.</summary>
    protected float Influence(float dist) => m_distanceInfluence.Evaluate(1f - dist / m_searchRange);

    /// <summary>Angle in degrees between two directions; 0 when either is too short to have one.</summary>
    protected static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The new velocity: the old one plus the guidance, no longer than the old one.</summary>
    protected static Vector3 Steer(Vector3 velocity, Vector3 guidance)
    {
        var v = velocity + guidance;
        float cap = velocity.Length();
        return v.LengthSquared() > cap * cap ? (v.LengthSquared() > 0f ? Vector3.Normalize(v) * cap : Vector3.Zero) : v;
    }

    /// <summary>The unit vector from the missile to the aim point and the distance to it.</summary>
    protected (Vector3 Dir, float Dist) ToAim(Vector3 aim)
    {
        var to = aim - Transform.Position;
        float dist = to.Length();
        return (dist > 0f ? to / dist : Vector3.Zero, dist);
    }
}
