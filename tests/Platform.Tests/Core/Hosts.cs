using Platform;

namespace Platform.Tests.Core;

/// <summary>Writes every callback it gets to a shared list, as "name:Callback".</summary>
internal class Recorder : Behaviour
{
    /// <summary>Where new recorders write until given their own list: a component wakes as it is added.</summary>
    [ThreadStatic] public static List<string>? Sink;

    public List<string> Calls = Sink ?? new List<string>();
    public string Tagline = "r";
    public Func<Recorder, System.Collections.IEnumerator>? Sequence;
    public Action<Recorder>? OnUpdate;

    private void Rec(string what) => Calls.Add($"{Tagline}:{what}");

    protected internal override void Awake() => Rec("Awake");
    protected internal override void OnEnable() => Rec("OnEnable");
    protected internal override void Start()
    {
        Rec("Start");
        if (Sequence != null) StartCoroutine(Sequence(this));
    }
    protected internal override void FixedUpdate() => Rec("FixedUpdate");
    protected internal override void Update()
    {
        Rec("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Rec("LateUpdate");
    protected internal override void OnGUI() => Rec("OnGUI");
    protected internal override void OnDisable() => Rec("OnDisable");
    protected internal override void OnDestroy() => Rec("OnDestroy");
    public void Mark(string what) => Rec(what);
}
