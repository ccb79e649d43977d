/*
 * Show copies the template, marks the copy to outlive scene loads, hands the text to Play and
 * returns it, or null when the template cannot be loaded. Play queues one tween sequence that
 * drives Fade and destroys the object at its end, so a caller has nothing to clean up.
 */
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>The desktop's toast: a short label low on the screen that fades in, stays a moment and fades away.</summary>
public sealed class ToastLabel : Behaviour
{
    public const string TemplatePath = "Prefabs/Platform/Toast";
    public const float ShownSeconds = 2.2f;
    private const float FadeSeconds = 0.25f;

    public Text? text;
    public Image? pill;

    public string Value => text?.Value ?? string.Empty;

    public static ToastLabel? Show(string value)
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            CustomDebug.LogWarning("The toast template is missing: '" + value + "' is not shown");
            return null;
        }
        var go = EngineObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(go);
        var toast = go.GetComponent<ToastLabel>()!;
        toast.Play(value);
        return toast;
    }

    private void Play(string value)
    {
        if (text is not null) text.Value = value;
        Fade(0f);
        // A toast lives 0.25 + 2.2 + 0.25 = 2.7 seconds. The id lets OnDestroy kill the sequence
        // if the object goes earlier.
        Tweens.Sequence()
            .Append(Tweens.Value(0f, 1f, FadeSeconds, Fade))
            .AppendInterval(ShownSeconds)
            .Append(Tweens.Value(1f, 0f, FadeSeconds, Fade))
            .AppendCallback(() => EngineObject.Destroy(GameObject))
            .SetUpdate(true).SetId(this);
    }

    private void Fade(float alpha)
    {
        // The pill peaks at 0.85 opacity: alpha 0.5 gives 0.425.
        if (pill is not null) pill.Color = pill.Color.WithAlpha(0.85f * alpha);
        if (text is not null) text.Color = text.Color.WithAlpha(alpha);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
