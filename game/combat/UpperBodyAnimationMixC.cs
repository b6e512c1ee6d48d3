/*
 * On start, finds the model's legacy Animation player and limits the listed clips to the upperBody
 * transform and its children, doing nothing if either is missing.
 */
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Makes some of a model's clips move only the upper body, once.</summary>
public class UpperBodyAnimationMixC : Behaviour
{
    public GameObject? mainModel;
    public Transform? upperBody;
    public List<AnimationClip?> animationFile = new() { null };

    protected override void Start()
    {
        if (mainModel == null) mainModel = GetComponent<StatusC>()?.mainModel;
        var player = mainModel.Alive() ? mainModel!.GetComponent<Animation>() : null;
        if (player == null || upperBody == null) return;
        foreach (var clip in animationFile)
        {
            // The first empty or nameless entry ends the list, so clips after it stay unmixed.
            if (clip == null || string.IsNullOrEmpty(clip.Name)) break;
            player[clip.Name]?.AddMixingTransform(upperBody, true);
        }
    }

    /// <summary>
    /// A new list over the same clips, so adding entries to one copy leaves the other alone.
    /// </summary>
    protected override void OnCopied(Component original) => animationFile = new(((UpperBodyAnimationMixC)original).animationFile);
}
