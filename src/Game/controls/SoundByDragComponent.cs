/*
 * Plays the stretch sound from the drag factor passed to CustomUpdate, which compares it with the
 * factor of the previous call. Playing disarms the sound, and a factor below the threshold arms it
 * again.
 */
using Prismfall.Fx;

namespace Prismfall.Controls;

/// <summary>The stretching sound, once per pass over its threshold while the pull grows.</summary>
public class SoundByDragComponent : Behaviour
{
    public const string StretchSoundKey = "stress_slingshoot_1";

    public float factorValueStartPlaySound = 0.5f;
    private float prevFrameDragValue;
    private bool isNeedPlaySound = true;

    public bool IsArmed => isNeedPlaySound;

    public void CustomUpdate(float dragFactor, float deltaTime, CatapultState state)
    {
        // With a threshold of 0.5, a drag through 0.4, 0.55, 0.7, 0.45 and 0.6 plays at 0.55 and
        // again at 0.6.
        if (state == CatapultState.Dragging && dragFactor > prevFrameDragValue && dragFactor >= factorValueStartPlaySound && isNeedPlaySound)
        {
            isNeedPlaySound = false;
            SoundManager.Instance.PlaySound(StretchSoundKey, false, false);
        }
        if (dragFactor < factorValueStartPlaySound && !isNeedPlaySound) isNeedPlaySound = true;
        prevFrameDragValue = dragFactor;
    }
}
