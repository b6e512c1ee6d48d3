/*
 * Looks up each listed clip by name in the model's Animation at Start; clips it does not hold are
 * skipped.
 */
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Sets the playback speed of some of a model's clips, once.</summary>
public class SetAnimationSpeedC : Behaviour
{
    public const string NoModelLog = "Please assign the model";
    public GameObject? model;
    public List<AnimationClip?> animations = new() { null };
    public float speed = 1.5f;

    protected override void Start()
    {
        if (model == null)
        {
            Debug.Log(NoModelLog);
            return;
        }
        var player = model.GetComponent<Animation>();
        foreach (var clip in animations)
        {
            // The first empty entry ends the loop, so clips listed after a gap keep their speed.
            if (clip == null || string.IsNullOrEmpty(clip.Name)) break;
            var state = player?[clip.Name];
            if (state != null) state.Speed = speed;
        }
    }

    /// <summary>
    /// Gives the copy its own list, while the clips in it stay shared.
    /// </summary>
    protected override void OnCopied(Component original) => animations = new(((SetAnimationSpeedC)original).animations);
}
