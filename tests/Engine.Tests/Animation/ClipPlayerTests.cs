/*
 * Checks ClipPlayer on a small rig of three objects, moved either by the host's frames or by
 * direct calls to Advance. Rig builds the objects and three clips and hooks the player's start and
 * complete events so that they land in notices; the tests then compare poses and that list. The
 * list is only appended to, so an assertion on it names all notices since the test began. Expected
 * poses come from the linear curves: end value × time / length.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// A step moves the clips on by 0.1 s, so step counts read as tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly List<string> notices = new();

    public void Dispose() => host.Dispose();

    // A rig like a bubble's: the root, a "Bone" that the clips move, and a "Bone/Holder" on it.
    private ClipPlayer Rig()
    {
        var root = new GameObject("Rig");
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(bone.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        // The Alpha track on "Bone" shows up in this renderer's Color.A, which the first test
        // reads.
        bone.AddComponent<SpriteRenderer>();
        var player = root.AddComponent<ClipPlayer>();
        player.clips =
        [
            new AnimationClip("appear", 0.5f,
                new ClipTrack("", ClipProperty.Scale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)),
                new ClipTrack("Bone", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))),
            new AnimationClip("idle", 0.4f,
                new ClipTrack("Bone", ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 0.4f, 40f)),
                new ClipTrack("Bone", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 0.4f, 90f))),
            new AnimationClip("burst", 0f, new ClipTrack("", ClipProperty.ScaleX, AnimationCurve.Constant(0f, 0f, 2f))),
        ];
        player.OnClipStart += name => notices.Add("start " + name);
        player.OnClipComplete += name => notices.Add("complete " + name);
        return player;
    }

    [Fact]
    public void AClipPosesItsTargetsFromItsFirstAdvanceAndReportsStartThenCompleteByName()
    {
        var player = Rig();
        player.Play("appear", false);
        // A zero advance is enough to start the clip: it reports the start and writes the pose for
        // time 0, using up none of the length.
        player.Advance(0f);
        Assert.Equal(["start appear"], notices);
        Assert.Equal(0f, player.Transform.LocalScale.X);

        host.Step(3); // 0.3 of 0.5
        Assert.Equal(0.6f, player.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, player.Transform.Find("Bone")!.GameObject.GetComponent<SpriteRenderer>()!.Color.A, 3);

        // 0.6 s is past the length of 0.5, so the clip ends; the pose stays at the last key and no
        // clip is current.
        host.Step(3);
        Assert.Equal(["start appear", "complete appear"], notices);
        Assert.Equal(1f, player.Transform.LocalScale.X, 4);
        Assert.Null(player.CurrentClipName);
    }

    [Fact]
    public void ALoopReportsEveryCycleAndTheHolderCarriesWhatIsAttachedToIt()
    {
        var player = Rig();
        var picture = new GameObject("Picture").Transform;
        Assert.True(player.AttachToHolder(picture, "Bone/Holder"));
        Assert.False(player.AttachToHolder(new GameObject("Lost").Transform, "NoSuchHolder"));
        player.Transform.Position = new Vector3(100f, 0f, 0f);

        player.Play("idle", true);
        host.Step(2); // the first advance starts it and moves 0.1; then 0.2 of 0.4
        var bone = player.GetHolder("Bone")!;
        Assert.Equal(20f, bone.LocalPosition.Y, 3);
        Assert.Equal(45f, bone.LocalEulerAngles.Z, 2);
        // The holder sits 10 above the bone, which the clip turned by 45 degrees.
        Assert.Equal(100f - 10f * MathF.Sin(MathF.PI / 4f), picture.Position.X, 2);
        Assert.Equal(20f + 10f * MathF.Cos(MathF.PI / 4f), picture.Position.Y, 2);

        host.Step(8); // 1.0 s in all: two cycles done, half of the third
        Assert.Equal(["start idle", "complete idle", "complete idle"], notices);
        Assert.Equal("idle", player.CurrentClipName);
        Assert.Equal(0.2f, player.ClipTime, 3);
    }

    /// <summary>
    /// A start notice comes with the new clip's first Advance, not with Play. At 0.3 + 0.3 = 0.6 s,
    /// appear has ended and the handler has played idle, yet no start is noted until the next
    /// Advance.
    /// </summary>
    [Fact]
    public void AHandlerThatPlaysTheNextClipOnCompleteHandsTheRestOfTheAdvanceToIt()
    {
        var player = Rig();
        player.OnClipComplete += name => { if (name == "appear") player.Play("idle", true); };
        player.Enabled = false; // advanced by hand
        player.Play("appear", false);
        player.Advance(0.3f);
        player.Advance(0.3f);
        Assert.Equal(["start appear", "complete appear"], notices);
        Assert.Equal("idle", player.CurrentClipName);
        player.Advance(0.1f);
        Assert.Equal(["start appear", "complete appear", "start idle"], notices);
        // 40 × 0.1 / 0.4 = 10: idle stands at 0.1 s, the time of this last advance alone.
        Assert.Equal(10f, player.GetHolder("Bone")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void AClipOfNoLengthCompletesOnItsFirstAdvanceAndAnUnknownNameChangesNothing()
    {
        var player = Rig();
        player.Play("burst", false);
        // Length 0 is reached even by an advance of zero, so both notices come from one call, and
        // the constant curve still sets the scale to 2.
        player.Advance(0f);
        Assert.Equal(["start burst", "complete burst"], notices);
        Assert.Equal(2f, player.Transform.LocalScale.X);

        player.Play("idle", true);
        player.Play("nothing", false);
        Assert.Equal("idle", player.CurrentClipName);
    }

    [Fact]
    public void ADisabledPlayerHoldsItsPoseAndAStoppedOneGivesNoMoreNotices()
    {
        var player = Rig();
        player.Play("appear", false);
        host.Step(2);
        player.Enabled = false;
        float held = player.Transform.LocalScale.X;
        // 1.0 s would carry the clip past its end at 0.5, so an unchanged scale and list show that
        // no time reached it.
        host.Step(10);
        Assert.Equal(held, player.Transform.LocalScale.X);
        Assert.Equal(["start appear"], notices);

        player.Enabled = true;
        player.Stop();
        // Long enough for the 0.3 s left of appear, so a stop drops the clip without a complete
        // notice.
        host.Step(10);
        Assert.Equal(["start appear"], notices);
    }
}
