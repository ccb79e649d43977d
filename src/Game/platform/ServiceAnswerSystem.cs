namespace Prismfall.Platform;

/// <summary>Delivers the services' answers once a frame, first in the input phase, so the managers see them in the same frame's tick.</summary>
public sealed class ServiceAnswerSystem : WorldSystem
{
    public AnswerQueue Queue { get; } = new();

    public override int Order => -2000;

    protected override void Input() => Queue.Deliver();

    protected override void Shutdown() => Queue.Close();
}
