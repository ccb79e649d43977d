using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// One triangle's fly-off: a straight flight from just above the picture in a random upward direction (half of them
/// mirrored to the left), turning, scaling and fading its mesh's colours, with the flight sound after a short delay.
/// The callback runs once when the flight ends.
/// </summary>
public sealed class MeshAnimatingController
{
    /// <summary>The flight starts this far in front of the triangle (towards the camera), so it passes over the picture.</summary>
    public const float ZOffset = -100f;

    private int uniqueIndex = -1;
    private Action? currentCallback;
    private float currentAnimateFactor;
    private Transform? animatingTransform;
    private Mesh? animatingMesh;
    private Vector3 cachedBeginPosition, cachedEndPosition;
    private Vector3 cachedBeginRotation, cachedEndRotation;
    private float cachedBeginScale, cachedEndScale;
    private Color cachedColor;
    private readonly Color[] cachedAnimatedColor = new Color[3];
    private TriangleAnimationSettings? animationSettings;

    // Made once per triangle: a fly-off allocates no closures.
    private Action<float>? stepSetter;
    private Action? completeStep;
    private Action? soundStep;

    public int UniqueIndex => uniqueIndex;

    public float CurrentAnimateFactor
    {
        get => currentAnimateFactor;
        set
        {
            currentAnimateFactor = value;
            Apply(value);
        }
    }

    public void Initialize(int uniqueID, TriangleAnimationSettings? settings)
    {
        uniqueIndex = uniqueID;
        animationSettings = settings;
        stepSetter ??= f => CurrentAnimateFactor = f;
        completeStep ??= Complete;
        soundStep ??= PlaySound;
    }

    /// <summary>Starts the flight of <paramref name="transform"/>, whose mesh colours fade; the callback runs when it lands.</summary>
    public void AnimateMesh(Transform? transform, Mesh? mesh, Action? callback)
    {
        currentCallback = callback;
        animatingTransform = transform;
        animatingMesh = mesh;
        currentAnimateFactor = 0f;
        var s = animationSettings ??= new TriangleAnimationSettings();
        stepSetter ??= f => CurrentAnimateFactor = f;
        completeStep ??= Complete;
        soundStep ??= PlaySound;

        float angle = s.RandomDirectionAngle;
        if (GameRandom.Value < 0.5f) angle = 180f - angle;
        float distance = MathF.Max(0f, s.animationDistance);
        if (transform is not null)
        {
            var p = transform.Position;
            cachedBeginPosition = new Vector3(p.X, p.Y, p.Z + ZOffset);
            float rad = angle * 0.017453292f;
            cachedEndPosition = cachedBeginPosition + new Vector3(MathF.Cos(rad) * distance, MathF.Sin(rad) * distance, 0f);
            cachedBeginRotation = transform.EulerAngles;
            cachedEndRotation = cachedBeginRotation + s.RandomRotationVector;
            cachedBeginScale = transform.LocalScale.X;
        }
        cachedEndScale = s.RandomEndScale;
        cachedColor = mesh is { Colors.Length: > 0 } ? mesh.Colors[0] : Color.White;

        Tweens.DelayedCall(MathF.Max(s.soundFlyFaceDelay, 0.01f), soundStep!).SetId(this);
        Tweens.Value(0f, 1f, s.animateDuration, stepSetter!).SetEase(Ease.Linear).SetId(this).OnComplete(completeStep!);
    }

    /// <summary>Stops the flight where it is; the callback is not run.</summary>
    public void KillTweens()
    {
        Tweens.Kill(this);
        currentCallback = null;
    }

    private void Apply(float f)
    {
        var t = animatingTransform;
        if (t is null || t.IsNull())
        {
            CustomDebug.LogError("Missing animating transform.");
            return;
        }
        var s = animationSettings!;
        t.Position = Vector3.Lerp(cachedBeginPosition, cachedEndPosition, s.DistanceFactor(f));
        t.EulerAngles = Vector3.Lerp(cachedBeginRotation, cachedEndRotation, s.RotationFactor(f));
        t.LocalScale = new Vector3(cachedBeginScale + (cachedEndScale - cachedBeginScale) * s.ScaleFactor(f));
        if (animatingMesh is { } mesh && mesh.Colors.Length >= 3)
        {
            float a = cachedColor.A + (s.endAlpha - cachedColor.A) * s.ColorFactor(f);
            var c = cachedColor.WithAlpha(a);
            // The triangle's own colour array: writing it in place keeps the flight free of allocations.
            var colors = mesh.Colors;
            colors[0] = colors[1] = colors[2] = c;
            cachedAnimatedColor[0] = cachedAnimatedColor[1] = cachedAnimatedColor[2] = c;
            mesh.MarkChanged();
        }
    }

    private void Complete()
    {
        var callback = currentCallback;
        currentCallback = null;
        callback?.Invoke();
    }

    private void PlaySound()
    {
        var key = SoundsSettingsContainer.Instance.PolygonsFlyOffScreenSounds;
        if (!string.IsNullOrEmpty(key)) SoundManager.InstanceIfExist?.PlaySound(key, false, false);
    }
}
