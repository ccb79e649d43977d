using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>The finger's art: its clip player, the names of its clips, the fingertip and the skin.</summary>
public class FingerAnimationData : Behaviour
{
    public ClipPlayer? fingerSkeletonAnimation;
    public string downSkeletonAnimationName = "down";
    public string upSkeletonAnimationName = "up";
    public string idleSkeletonAnimationName = "idle";
    public string tapSkeletonAnimationName = "tap";
    public Transform? fingerTransform;
    public string abTestSkin = "default";

    public string Skin => abTestSkin;

    /// <summary>The clip player has no skins; the switch off and on still resets its pose.</summary>
    public void InitializeSkin()
    {
        if (fingerSkeletonAnimation is null) return;
        CommonUtility.SetObjectActive(fingerSkeletonAnimation.GameObject, false);
        CommonUtility.SetObjectActive(fingerSkeletonAnimation.GameObject, true);
    }

    public void InitializeEnvironments(out ClipPlayer? animation, out string down, out string up, out string idle, out Transform? finger)
    {
        animation = fingerSkeletonAnimation;
        down = downSkeletonAnimationName;
        up = upSkeletonAnimationName;
        idle = idleSkeletonAnimationName;
        finger = fingerTransform;
        InitializeSkin();
    }

    public void InitializeEnvironments(out ClipPlayer? animation, out string tap)
    {
        animation = fingerSkeletonAnimation;
        tap = tapSkeletonAnimationName;
        InitializeSkin();
    }
}
