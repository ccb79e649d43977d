using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>The area below which a triangle is small, and how far beyond it its neighbours are looked for.</summary>
public sealed class NearestBombsSettings : SerializedScriptableSingleton<NearestBombsSettings>
{
    public float interestedSqueare = 40f;
    public float deltaRadius = 4f;

    public float InterestedSqueare => interestedSqueare;
    public float DeltaRadius => deltaRadius;
}
