namespace Prismfall.Controls;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The paused flight of bomb images; playing it lands them one by one.</summary>
public sealed class FlyToHudSequence
{
    private readonly BombFlyHudController owner;
    private readonly List<BoosterBombView> images;
    private readonly Action onOneItemCompleted;

    internal FlyToHudSequence(BombFlyHudController owner, List<BoosterBombView> images, Action onOneItemCompleted)
    {
        this.owner = owner;
        this.images = images;
        this.onOneItemCompleted = onOneItemCompleted;
    }

    public void Play()
    {
        foreach (var image in images)
        {
            owner.Land(image);
            onOneItemCompleted();
        }
    }
}
