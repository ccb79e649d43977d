using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

/// <summary>The pulses that reach the native side while it is alive (the desktop stand-in announces each one).</summary>
public sealed class PulseRecorder : IDisposable
{
    public readonly List<AndroidVibrationPreset> Pulses = new();

    public PulseRecorder() => ZNVibrationManager.PulseSent += Pulses.Add;

    public int Count => Pulses.Count;

    public VibrationType Last => Pulses.Count == 0 ? VibrationType.None : Pulses[^1].type;

    public void Dispose() => ZNVibrationManager.PulseSent -= Pulses.Add;
}
