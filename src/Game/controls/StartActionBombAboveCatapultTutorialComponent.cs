namespace Prismfall.Controls;

/// <summary>A step whose action starts on the first frame after its initialisation, once in its life.</summary>
public class StartActionBombAboveCatapultTutorialComponent : TutorialComponent
{
    protected bool isStarted;

    public bool IsStarted => isStarted;

    protected override void Update() => UpdateComponent(Time.UnscaledDeltaTime);

    public override void UpdateComponent(float deltaTime)
    {
        if (isInitialized && !isStarted) StartAnimation();
    }

    public virtual void StartAnimation() => isStarted = true;
}
