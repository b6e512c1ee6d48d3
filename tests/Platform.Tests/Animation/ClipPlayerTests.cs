/*
 * Checks how clips on one Animation component share a small bone tree when their layers, masks and
 * speeds differ. Model builds the tree and returns a reader for the x of a bone, and Pose makes
 * clips that write a constant mark there. After a frame, the x of each bone therefore tells which
 * clip had the last word on it.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public class ClipPlayerTests
{
    // Root > Hips > Legs, Root > Spine > Arm; every clip here writes its mark into the x of the bones it names.
    private static (Platform.Animations.Animation anim, Func<string, float> x) Model()
    {
        var root = new GameObject("Root");
        Transform Bone(string name, Transform parent)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }
        var hips = Bone("Hips", root.Transform);
        Bone("Legs", hips);
        var spine = Bone("Spine", root.Transform);
        Bone("Arm", spine);
        var anim = root.AddComponent<Platform.Animations.Animation>();
        // Root is read directly because Find takes paths that start below it, such as "Spine/Arm".
        float X(string path) => path == "Root" ? root.Transform.LocalPosition.X : root.Transform.Find(path)!.LocalPosition.X;
        return (anim, X);
    }

    /// <summary>
    /// The sample ignores its time argument and writes all five bones, so a bone that keeps another
    /// clip's mark was held back by a mask or a layer, not by the clip itself.
    /// </summary>
    private static AnimationClip Pose(string name, float mark) => new(name, 10f)
    {
        Loop = true,
        Sample = (go, _) =>
        {
            go.Transform.LocalPosition = new Vector3(mark, 0, 0);
            foreach (var path in new[] { "Hips", "Hips/Legs", "Spine", "Spine/Arm" })
                go.Transform.Find(path)!.LocalPosition = new Vector3(mark, 0, 0);
        },
    };

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 1f)]
    public void A_masked_clip_on_a_higher_layer_moves_only_its_bones(bool recursive, float armExpected)
    {
        using var host = Hosts.Empty();
        var (anim, x) = Model();
        anim.AddClip(Pose("wave", 5f));
        anim.AddClip(Pose("walk", 1f));
        var wave = anim["wave"]!;
        wave.Layer = 1;
        // With recursive true the mask takes in Arm, which reads 5; with false it covers Spine
        // alone, and Arm keeps walk's 1.
        wave.AddMixingTransform(anim.Transform.Find("Spine")!, recursive);
        anim.Play("walk");
        anim.Play("wave");
        host.Frame();

        Assert.Equal(5f, x("Spine"));
        Assert.Equal(armExpected, x("Spine/Arm"));
        Assert.Equal(1f, x("Hips/Legs"));
        Assert.Equal(1f, x("Root"));

        // Taking away the only mixing transform leaves wave unmasked, so Legs goes from 1 to 5.
        wave.RemoveMixingTransform(anim.Transform.Find("Spine")!);
        host.Frame();
        Assert.Equal(5f, x("Hips/Legs"));
    }

    [Fact]
    public void The_higher_layer_wins_whatever_order_the_clips_were_added_in()
    {
        using var host = Hosts.Empty();
        var (anim, x) = Model();
        anim.AddClip(Pose("stun", 7f));
        anim.AddClip(Pose("run", 2f));
        anim["stun"]!.Layer = 25;
        anim.Play("stun");
        anim.Play("run");
        host.Frame();
        Assert.Equal(7f, x("Root"));
        Assert.True(anim.IsPlaying("run"), "a clip on another layer keeps playing under the stun");

        // Run was never stopped, so it shows through again without another Play call.
        anim.Stop("stun");
        host.Frame();
        Assert.Equal(2f, x("Root"));
    }

    [Fact]
    public void The_default_clip_has_a_state_whose_speed_drives_it()
    {
        using var host = Hosts.Empty();
        var (anim, _) = Model();
        anim.DefaultClip = new AnimationClip("keep", 10f) { Loop = true };
        // Nothing calls Play here: setting DefaultClip must be enough to create the state and
        // start it. Speed goes from 1 to 2, so one frame moves Time by two steps.
        anim["keep"]!.Speed += 1f;
        host.Frame();
        Assert.True(anim.IsPlaying("keep"));
        Assert.Equal(2f * Hosts.Step, anim["keep"]!.Time, 5);
    }
}
